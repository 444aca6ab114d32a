using System.Numerics;
using static Gantrel.Tests.Windowing.Geometry;

namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Tests.Support;
using Gantrel.Tests.WebView;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// Browser windows in the scene, placed, dragged, resized and moved closer and farther by the window
/// manager, seen by a viewer at the origin looking along +z: the chrome page and the tab's page go
/// with their window, and the pointer still lands where it points.
/// </summary>
public sealed class WindowViewPlacementTests : IDisposable
{
    private const float ViewportTop = 0.2f;

    private readonly BrowserFixture _browser = new();
    private readonly Pointer _pointer;
    private readonly WebBrowserWindowView _first;

    public WindowViewPlacementTests()
    {
        _first = _browser.Start();
        SetViewport(_first);
        _pointer = new Pointer(_browser.Engine, Vector3.Zero);
    }

    public void Dispose() => _browser.Dispose();

    [Fact]
    public void A_second_window_opens_parallel_to_the_first_down_right_and_nearer_at_the_same_size()
    {
        var second = OpenSecondWindow();

        var (a, b) = (Quads(_first), Quads(second));
        // The viewer's right is +x: the second window's content is moved 0.4 right, 0.25 down and 0.01
        // nearer, and turned as the first is, so that on screen it looks like the first one moved.
        AssertClose(a.ChromeTopLeft + new Vector3(0.4f, -0.25f, -0.01f), b.ChromeTopLeft);
        AssertClose(a.PageBottomRight + new Vector3(0.4f, -0.25f, -0.01f), b.PageBottomRight);
        AssertClose(a.Facing, b.Facing);
        Assert.True(Vector2.Distance(a.ChromeSize, b.ChromeSize) < Tolerance, $"chrome {a.ChromeSize} and {b.ChromeSize}");
        Assert.True(Vector2.Distance(a.PageSize, b.PageSize) < Tolerance, $"page {a.PageSize} and {b.PageSize}");
    }

    public static TheoryData<string, WindowFacing> Moves => new()
    {
        { "title bar dragged left and up", WindowFacing.ViewerPosition },
        { "corner pushed in", WindowFacing.ViewerPosition },
        { "corner pulled out, then title bar dragged right and down", WindowFacing.ViewerPosition },
        { "closer twice", WindowFacing.ViewerPosition },
        { "farther, then closer", WindowFacing.ViewerPosition },
        // As the desktop program turns windows: parallel to the screen.
        { "title bar dragged left and up", WindowFacing.ImagePlane },
        { "corner pulled out, then title bar dragged right and down", WindowFacing.ImagePlane },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Wherever_a_window_goes_its_page_stays_in_the_viewport_of_its_chrome_at_its_size(string move, WindowFacing facing)
    {
        _browser.WindowManager.Facing = facing;
        var second = OpenSecondWindow();
        var window = WindowOf(second);

        Move(window, move);

        var quads = Quads(second);
        // The chrome is the window's content, turned as the window is and sized as it is.
        Assert.Equal(window.Width, quads.ChromeSize.X, 3);
        Assert.Equal(window.Height, quads.ChromeSize.Y, 3);
        AssertClose(window.Transform.Forward, quads.Facing);
        // The page covers the viewport rectangle below the chrome's bars, just in front of the chrome page.
        var rect = second.BrowserChrome.ViewportRect;
        Assert.Equal(rect.Width, quads.PageSize.X, 3);
        Assert.Equal(rect.Height, quads.PageSize.Y, 3);
        AssertClose(quads.OnChrome(rect.X, rect.Y), quads.PageTopLeft, 0.002f);
        AssertClose(quads.OnChrome(rect.X + rect.Width, rect.Y + rect.Height), quads.PageBottomRight, 0.002f);
        AssertClose(quads.Facing, quads.PageFacing);
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_click_on_a_moved_window_reaches_the_page_or_the_chrome_page_where_the_pointer_is(string move, WindowFacing facing)
    {
        _browser.WindowManager.Facing = facing;
        var second = OpenSecondWindow();
        Move(WindowOf(second), move);
        var quads = Quads(second);
        var rect = second.BrowserChrome.ViewportRect;

        // A quarter across the page and three quarters down it.
        _pointer.Click(quads.OnChrome(rect.X + 0.25f * rect.Width, rect.Y + 0.75f * rect.Height));
        var page = _browser.ActiveTabPage(second);
        AssertPixel(page, "click", 0.25f * rect.Width, 0.75f * rect.Height);

        // In the middle of the chrome's bars, above the page.
        _pointer.Click(quads.OnChrome(0.5f * quads.ChromeSize.X, 0.5f * rect.Y));
        AssertPixel(_browser.ChromePage(second), "click", 0.5f * quads.ChromeSize.X, 0.5f * rect.Y);
    }

    private WebBrowserWindowView OpenSecondWindow()
    {
        _first.HandleKeyboardInput("cmd+n");
        var second = _browser.Views[1];
        _browser.ChromePageBecomesReady(second);
        SetViewport(second);
        return second;
    }

    private void SetViewport(WebBrowserWindowView view) =>
        _browser.ChromeSends(view, new { type = "VIEWPORT_RECT_CHANGED", top = ViewportTop, right = 1f, bottom = 1f, left = 0f });

    private Window WindowOf(WebBrowserWindowView view) => _browser.WindowManager.Windows.Single(w => w.View == view);

    private void Move(Window window, string move)
    {
        switch (move)
        {
            case "title bar dragged left and up":
                Drag(Find(window, "WindowTitleBarView").Position, new Vector3(-0.7f, 0.2f, 0));
                break;
            case "corner pushed in":
                Drag(Find(window, "BottomRightResizeHandle").Position, new Vector3(-0.3f, 0.2f, 0));
                break;
            case "corner pulled out, then title bar dragged right and down":
                Drag(Find(window, "BottomRightResizeHandle").Position, new Vector3(0.1f, -0.1f, 0));
                Drag(Find(window, "WindowTitleBarView").Position, new Vector3(0.2f, -0.1f, 0));
                break;
            case "closer twice":
                InputManager.DispatchKey(WindowManager.MOVE_WINDOWS_CLOSER_CHORD);
                InputManager.DispatchKey(WindowManager.MOVE_WINDOWS_CLOSER_CHORD);
                break;
            case "farther, then closer":
                InputManager.DispatchKey(WindowManager.MOVE_WINDOWS_FARTHER_CHORD);
                InputManager.DispatchKey(WindowManager.MOVE_WINDOWS_CLOSER_CHORD);
                break;
            default:
                throw new ArgumentException(move);
        }
        _pointer.PointAway();
    }

    /// <summary>Drags in small steps, as a hand would, so that the grabbed handle stays under the pointer.</summary>
    private void Drag(Vector3 from, Vector3 delta)
    {
        _pointer.Press(from);
        var steps = (int)MathF.Ceiling(delta.Length() / 0.004f);
        for (var i = 1; i <= steps; i++)
        {
            _pointer.MoveTo(from + delta * i / steps);
        }
        _pointer.Release(from + delta);
    }

    private static void AssertPixel(FakeWebViewPlugin page, string call, float x, float y)
    {
        var last = page.Calls.Last(c => c.Name == call);
        var pixelsPerUnit = AndroidTextureCreator.NUMBER_OF_PIXELS_PER_SCENE_UNIT;
        Assert.InRange(Convert.ToSingle(last.Args[0]), x * pixelsPerUnit - 2, x * pixelsPerUnit + 2);
        Assert.InRange(Convert.ToSingle(last.Args[1]), y * pixelsPerUnit - 2, y * pixelsPerUnit + 2);
    }

    private static ViewQuads Quads(WebBrowserWindowView view) =>
        new(Find(view, WebBrowserChrome.VIEW_NAME), Find(view, WebBrowserViewport.VIEW_NAME));

    /// <summary>The world corners of the chrome page's quad and of the tab's page quad.</summary>
    private sealed class ViewQuads
    {
        public ViewQuads(Transform chrome, Transform page)
        {
            ChromeTopLeft = chrome.TransformPoint(new Vector3(-0.5f, 0.5f, 0));
            var chromeTopRight = chrome.TransformPoint(new Vector3(0.5f, 0.5f, 0));
            var chromeBottomLeft = chrome.TransformPoint(new Vector3(-0.5f, -0.5f, 0));
            ChromeSize = new Vector2(Vector3.Distance(ChromeTopLeft, chromeTopRight), Vector3.Distance(ChromeTopLeft, chromeBottomLeft));
            _right = Vector3.Normalize(chromeTopRight - ChromeTopLeft);
            _down = Vector3.Normalize(chromeBottomLeft - ChromeTopLeft);
            PageTopLeft = page.TransformPoint(new Vector3(-0.5f, 0.5f, 0));
            PageBottomRight = page.TransformPoint(new Vector3(0.5f, -0.5f, 0));
            PageSize = new Vector2(
                Vector3.Distance(PageTopLeft, page.TransformPoint(new Vector3(0.5f, 0.5f, 0))),
                Vector3.Distance(PageTopLeft, page.TransformPoint(new Vector3(-0.5f, -0.5f, 0))));
            // Quads face the viewer with their −z.
            Facing = -chrome.Forward;
            PageFacing = -page.Forward;
        }

        private readonly Vector3 _right;
        private readonly Vector3 _down;

        public Vector3 ChromeTopLeft { get; }

        public Vector2 ChromeSize { get; }

        public Vector3 PageTopLeft { get; }

        public Vector3 PageBottomRight { get; }

        public Vector2 PageSize { get; }

        public Vector3 Facing { get; }

        public Vector3 PageFacing { get; }

        /// <summary>A point of the chrome page, in scene units right and down from its top-left corner.</summary>
        public Vector3 OnChrome(float right, float down) => ChromeTopLeft + _right * right + _down * down;
    }
}
