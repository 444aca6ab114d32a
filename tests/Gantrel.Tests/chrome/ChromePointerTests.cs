/*
 * Sends pointer input through the chrome's pointer layer and checks where it ends up. Most tests
 * fill the shared _data and call the layer's handlers directly; the last ones move a Pointer
 * through the engine's own raycasts. Viewport events and page mouse calls land in one list,
 * _routed, so the tests can compare their order too. Hovers pass a rate limiter, whose next period
 * begins when a test calls Tick, and the end of a hover is noticed by stepping the engine.
 */
using System.Numerics;

namespace Gantrel.Tests.Chrome;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Input;
using Gantrel.Tests.Support;

/// <summary>
/// Hovers, clicks and scrolls over a 2 × 1.5 chrome whose viewport is (0, 0.15, 2, 1.35): inside it
/// they go to the tab as fractions of the viewport, elsewhere to the chrome page as fractions of it.
/// </summary>
public sealed class ChromePointerTests : ChromeTestBase
{
    private readonly BrowserChromePointerLayer _layer;
    private readonly PointerEventData _data = new();
    private readonly List<string> _routed = new();

    public ChromePointerTests()
    {
        // At 550 pixels per unit the page is 1100 × 825 pixels, so page point (0.5, 0.05) is pixel
        // (550, 41.25).
        CreateChrome(2, 1.5f);
        PageBecomesReady();
        // Top 0.1, right 1, bottom 1, left 0: the viewport covers the lower nine tenths of the
        // page. Page y 0.55 is therefore viewport y (0.55 - 0.1) / 0.9 = 0.5, the middle.
        ReceiveViewportEdges(0.1f, 1, 1, 0);
        _layer = Chrome.GetChild<BrowserChromePointerLayer>(WebBrowserChrome.POINTER_LAYER_NAME);
        Chrome.Hovered += (_, _) => _routed.Add("Hovered");
        Chrome.ViewportHovered += (_, e) => _routed.Add($"ViewportHovered {Format(e.Value)}");
        Chrome.ViewportHoverEnded += (_, _) => _routed.Add("ViewportHoverEnded");
        Chrome.ViewportClicked += (_, e) => _routed.Add($"ViewportClicked {Format(e.Value)}");
        Chrome.Scrolled += (_, e) => _routed.Add($"Scrolled {Format(e.Value)}");
        Chrome.ViewportPressed += (_, e) => _routed.Add($"ViewportPressed {Format(e.Value)}");
        Chrome.ViewportDragged += (_, e) => _routed.Add($"ViewportDragged {Format(e.Value)}");
        Chrome.ViewportReleased += (_, e) => _routed.Add($"ViewportReleased {Format(e.Value)}");
        Chrome.ViewportContextClicked += (_, e) => _routed.Add($"ViewportContextClicked {Format(e.Value)}");
        Chrome.ViewportWheeled += (_, e) => _routed.Add($"ViewportWheeled {Format(e.Point)} by {Format(e.Pixels)}");
        // Just moveMouse and click are recorded; scripts and other plug-in calls would clutter the
        // order of the pointer events.
        Page.Called += call =>
        {
            if (call.Name is "moveMouse" or "click")
            {
                _routed.Add($"page {call.Name}({Round((float)call.Args[0])}, {Round((float)call.Args[1])})");
            }
        };
    }

    /// <summary>
    /// The top and left edges are part of the viewport: page point (0, 0.1) is its corner (0, 0).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.55f, "ViewportHovered (0.5, 0.5)")]
    [InlineData(0, 0.1f, "ViewportHovered (0, 0)")]
    [InlineData(0.5f, 0.05f, "page moveMouse(550, 41.25)")]
    // The right and bottom edges belong to the chrome.
    [InlineData(1, 0.55f, "page moveMouse(1100, 453.75)")]
    [InlineData(0.5f, 1, "page moveMouse(550, 825)")]
    public void AHoverGoesToTheViewportOrToTheChromePage(float x, float y, string routed)
    {
        Hover(x, y);

        // Hovered follows the routed hover in both cases, whichever side received it.
        Assert.Equal(new[] { routed, "Hovered" }, Routed());
    }

    [Fact]
    public void WhileThePageCoversTheViewportItsHoversAndClicksGoToThePage()
    {
        ReceiveType(BrowserChromeMessageType.VIEWPORT_OBSTRUCTED);

        Hover(0.5f, 0.55f);
        ClickAt(0.5f, 0.55f);

        // The point lies in the viewport, but while it is obstructed the page gets it in page
        // pixels: 0.55 × 825 = 453.75. The click needs no Tick after the hover, as clicks are not
        // rate limited.
        Assert.Equal(new[] { "page moveMouse(550, 453.75)", "Hovered", "page click(550, 453.75)" }, Routed());

        ReceiveType(BrowserChromeMessageType.VIEWPORT_UNOBSTRUCTED);
        ClickAt(0.5f, 0.55f);
        Assert.Equal("ViewportClicked (0.5, 0.5)", Routed().Last());
    }

    [Fact]
    public void MovingBetweenViewportAndChromeEndsTheOtherOnesHoverOnce()
    {
        Hover(0.5f, 0.55f);
        // Without a tick between them the limiter would drop the next hover, and the crossing
        // would go unseen.
        Tick();
        Hover(0.5f, 0.05f);
        Tick();
        Hover(0.6f, 0.05f);
        Tick();
        Hover(0.5f, 0.55f);

        // The side being left hears of it after the new side's hover. The second hover on the
        // chrome, at 0.6 × 1100 = 660, ends nothing more. On the way back the page gets a move to
        // (-1100, -825), minus its own size and so outside it.
        Assert.Equal(new[]
        {
            "ViewportHovered (0.5, 0.5)", "Hovered",
            "page moveMouse(550, 41.25)", "Hovered", "ViewportHoverEnded",
            "page moveMouse(660, 41.25)", "Hovered",
            "ViewportHovered (0.5, 0.5)", "Hovered", "page moveMouse(-1100, -825)",
        }, Routed());
    }

    [Fact]
    public void OnlyTheFirstHoverOfEachPeriodIsRouted()
    {
        for (var i = 0; i < 30; i++)
        {
            Hover(0.5f, 0.55f + i * 0.001f);
        }
        // The one that passed is the first, at y 0.55, not the latest of the thirty.
        Assert.Equal(new[] { "ViewportHovered (0.5, 0.5)", "Hovered" }, Routed());

        // Dropped, not delayed: the tick alone routes nothing.
        Tick();
        Assert.Equal(2, Routed().Count);
        Hover(0.25f, 0.55f);
        // The first two entries belong to the earlier period.
        Assert.Equal(new[] { "ViewportHovered (0.25, 0.5)", "Hovered" }, Routed().Skip(2));
    }

    [Fact]
    public void AFrameWithoutHoverEndsTheHoverOnceWhateverTheRateLimitDropped()
    {
        Hover(0.5f, 0.55f);
        Engine.Step();
        // Dropped by the limit, but still a hover in this frame.
        Hover(0.5f, 0.56f);
        Engine.Step();
        // The end of a hover must be judged by the hovers that arrive, not by those that pass the
        // limiter; otherwise a steady pointer would seem to leave between two ticks.
        Assert.DoesNotContain("ViewportHoverEnded", Routed());

        // Two frames without a hover, to show that the end is raised once and not per frame.
        Engine.Step();
        Engine.Step();

        Assert.Single(Routed(), "ViewportHoverEnded");
    }

    [Fact]
    public void AFrameWithoutHoverTellsTheChromePageThePointerLeft()
    {
        Hover(0.5f, 0.05f);
        Engine.Step();
        Engine.Step();
        Engine.Step();

        // The chrome page has no hover-ended event; it is told by a mouse move outside its area,
        // once, however many frames follow.
        Assert.Equal(new[] { "page moveMouse(550, 41.25)", "Hovered", "page moveMouse(-1100, -825)" }, Routed());
    }

    [Fact]
    public void AClickGoesWhereTheButtonWentDownNotWhereThePointerIsNow()
    {
        Hover(0.5f, 0.05f);
        // Press and current positions are set to different sides, so that using the wrong one
        // would send the click to the wrong receiver.
        _data.PointerPressRaycast = Hit(0.5f, 0.55f);
        _data.PointerCurrentRaycast = Hit(0.5f, 0.05f);
        _layer.OnPointerClick(_data);

        // The reverse case: pressed on the chrome at x 0.1 × 1100 = 110, with the pointer now over
        // the viewport.
        _data.PointerPressRaycast = Hit(0.1f, 0.05f);
        _data.PointerCurrentRaycast = Hit(0.5f, 0.55f);
        _layer.OnPointerClick(_data);

        Assert.Equal(new[] { "page moveMouse(550, 41.25)", "Hovered", "ViewportClicked (0.5, 0.5)", "page click(110, 41.25)" }, Routed());
    }

    /// <summary>
    /// Each row points at the chrome page. The threshold of 5 is compared per axis and by absolute
    /// value, and must be exceeded: (5, 5) is longer than 5 as a vector but raises nothing, while
    /// 5.5 on one axis raises the whole delta, the small part included.
    /// </summary>
    [Theory]
    [InlineData(5, 5, null)]
    [InlineData(-5, 0, null)]
    [InlineData(0, -6, "Scrolled (0, -6)")]
    [InlineData(5.5f, 1, "Scrolled (5.5, 1)")]
    public void ScrollsBeyondTheThresholdAreRaisedWhereverThePointerIs(float dx, float dy, string? raised)
    {
        _data.PointerCurrentRaycast = Hit(0.5f, 0.05f);
        _data.ScrollDelta = new Vector2(dx, dy);

        _layer.OnScroll(_data);

        Assert.Equal(raised == null ? Array.Empty<string>() : new[] { raised }, Routed());
    }

    [Theory]
    // Scroll units count up and left as positive, the way a finger slides; the page's wheel counts
    // down and right, 300 units (a wheel notch) to 100 pixels.
    [InlineData(0.5f, 0.55f, 0, -300, "ViewportWheeled (0.5, 0.5) by (0, 100)")]
    [InlineData(0.25f, 0.325f, 30, 3, "ViewportWheeled (0.25, 0.25) by (-10, -1)")]
    // Even below the threshold of the chrome's own scrolls: an inertial scroll ends smoothly.
    [InlineData(0.5f, 0.55f, 0, 1.5f, "ViewportWheeled (0.5, 0.5) by (0, -0.5)")]
    public void ScrollsOverTheViewportTurnAWheelAtThePointerInPixels(float x, float y, float dx, float dy, string raised)
    {
        // In the second row page y 0.325 is viewport y (0.325 - 0.1) / 0.9 = 0.25, and the delta
        // (30, 3) divided by -3 gives (-10, -1).
        _data.PointerCurrentRaycast = Hit(x, y);
        _data.ScrollDelta = new Vector2(dx, dy);

        _layer.OnScroll(_data);

        Assert.Equal(new[] { raised }, Routed());
    }

    [Fact]
    public void AnInertialScrollGoesOnWhereItBeganAfterThePointerLeftTheLayer()
    {
        _data.PointerCurrentRaycast = Hit(0.5f, 0.55f);
        _data.ScrollDelta = new Vector2(0, -30);
        _layer.OnScroll(_data);

        // An empty raycast hits nothing, so the layer has to remember the viewport point of the
        // last scroll and use it again.
        _data.PointerCurrentRaycast = default;
        _layer.OnScroll(_data);
        // Back over the chrome's own controls, scrolls are the chrome's again.
        _data.PointerCurrentRaycast = Hit(0.5f, 0.05f);
        _layer.OnScroll(_data);

        Assert.Equal(new[] { "ViewportWheeled (0.5, 0.5) by (0, 10)", "ViewportWheeled (0.5, 0.5) by (0, 10)", "Scrolled (0, -30)" }, Routed());
    }

    [Fact]
    public void ScrollingOverTheChromeKeepsItsInertiaAndSlowsDown()
    {
        // Read through the interface, as a scroll source would see the layer's overrides.
        IScrollSettings settings = _layer;
        Assert.True(settings.InertiaOverride);
        Assert.InRange(settings.DecelerationRateOverride, 0.01f, 0.5f);
    }

    [Fact]
    public void TheEnginesPointerEventsReachTheViewportThroughTheLayer()
    {
        // Behind the chrome's plane, so that pointing away means pointing at nothing.
        var pointer = new Pointer(Engine, new Vector3(1, -0.75f, -3));

        pointer.MoveTo(WorldPointOfPage(0.5f, 0.55f));
        pointer.Click(WorldPointOfPage(0.25f, 0.325f));
        pointer.PointAway();
        pointer.PointAway();

        var routed = Routed();
        Assert.Equal("ViewportHovered (0.5, 0.5)", routed[0]);
        Assert.Contains("ViewportClicked (0.25, 0.25)", routed);
        Assert.Equal("ViewportHoverEnded", routed.Last());
    }

    [Fact]
    public void ADragFromTheViewportGoesToThePageAsPressDragAndReleaseWithNoClickOrHoverBetween()
    {
        var pointer = new Pointer(Engine, new Vector3(1, -0.75f, -3));
        pointer.MoveTo(WorldPointOfPage(0.25f, 0.55f));
        // Drops the hover that MoveTo caused, so the list begins with the press.
        _routed.Clear();

        // Out past the window's right edge on the way: the page sees the pointer at the viewport's edge.
        pointer.Drag(WorldPointOfPage(0.25f, 0.55f), WorldPointOfPage(0.5f, 0.55f), WorldPointOfPage(1.2f, 0.775f));

        // The last point, (1.2, 0.775), becomes (1, 0.75): x is held at the edge and y is (0.775 -
        // 0.1) / 0.9. The filter lets ViewportHovered, ViewportClicked and page calls through, so
        // any of them during the drag fails the test.
        Assert.Equal(new[]
        {
            "ViewportPressed (0.25, 0.5)", "ViewportDragged (0.5, 0.5)", "ViewportDragged (1, 0.75)", "ViewportReleased (1, 0.75)",
        }, Routed().Where(r => !r.StartsWith("Hovered", StringComparison.Ordinal) && r != "ViewportHoverEnded"));

        // The next click is a click again.
        pointer.Click(WorldPointOfPage(0.5f, 0.55f));
        Assert.Equal("ViewportClicked (0.5, 0.5)", Routed().Last(r => r.StartsWith("Viewport", StringComparison.Ordinal) && !r.StartsWith("ViewportHover", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADragFromTheChromePageIsAClickThereAsBefore()
    {
        var pointer = new Pointer(Engine, new Vector3(1, -0.75f, -3));

        // Pressed on the chrome page and released over the viewport: the click still belongs to
        // the page, at the point of the press.
        pointer.Drag(WorldPointOfPage(0.5f, 0.05f), WorldPointOfPage(0.52f, 0.05f), WorldPointOfPage(0.5f, 0.55f));

        Assert.DoesNotContain(Routed(), r => r.StartsWith("ViewportPressed", StringComparison.Ordinal) || r.StartsWith("ViewportDragged", StringComparison.Ordinal));
        Assert.Contains(Routed(), r => r.StartsWith("page click(550, 41", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows put the limit for a long press between 0.5 and 1 second.
    /// </summary>
    [Theory]
    // Over the viewport a long press asks for the menu, and its release clicks nothing.
    [InlineData(0.55f, 1.0f, "ViewportContextClicked (0.5, 0.5)")]
    [InlineData(0.55f, 0.5f, "ViewportClicked (0.5, 0.5)")]
    // Over the chrome page it stays a click, however long.
    [InlineData(0.05f, 1.0f, "page click(550, 41")]
    public void ALongTriggerPressOverTheViewportOpensTheContextMenu(float y, float heldSeconds, string routed)
    {
        var pointer = new Pointer(Engine, new Vector3(1, -0.75f, -3));
        pointer.MoveTo(WorldPointOfPage(0.5f, y));
        _routed.Clear();

        pointer.Press(WorldPointOfPage(0.5f, y));
        // Time passes in engine steps of 0.1 seconds with the button held, so the press ages
        // without real waiting.
        for (var held = 0f; held < heldSeconds; held += 0.1f)
        {
            Engine.Step(0.1f);
        }
        pointer.Release(WorldPointOfPage(0.5f, y));

        // The prefix "ViewportC" matches both ViewportClicked and ViewportContextClicked, so
        // Single also proves that a long press is not followed by a click.
        var acted = Routed().Where(r => r.StartsWith("ViewportC", StringComparison.Ordinal) || r.StartsWith("page click", StringComparison.Ordinal)).ToList();
        Assert.Single(acted);
        Assert.StartsWith(routed, acted[0]);
    }

    [Fact]
    public void TheRateLimitersTimerStartsWithTheChromeAndStopsWithIt()
    {
        Assert.True(Chrome.HoverTimer.Started);

        // Destroying the scene object has to stop the timer and destroy the plug-in's page as
        // well.
        SceneObject.Destroy(Chrome.SceneObject);

        Assert.True(Chrome.HoverTimer.Disposed);
        Assert.Contains(Page.Calls, c => c.Name == "destroy");
    }

    /// <summary>
    /// Calls the layer directly, without a raycast or an engine frame. _data is shared, so the
    /// values set here stay for later calls.
    /// </summary>
    private void Hover(float x, float y)
    {
        _data.PointerCurrentRaycast = Hit(x, y);
        _layer.OnPointerHover(_data);
    }

    private void ClickAt(float x, float y)
    {
        _data.PointerPressRaycast = Hit(x, y);
        _data.PointerCurrentRaycast = Hit(x, y);
        _layer.OnPointerClick(_data);
    }

    private void Tick() => Chrome.HoverTimer.Tick();

    /// <summary>
    /// Takes fractions of the whole chrome page, y downwards, not of the viewport.
    /// </summary>
    private RaycastResult Hit(float x, float y) => new(_layer.SceneObject, WorldPointOfPage(x, y), Vector3.UnitZ, 1);

    /// <summary>The chrome's events and the page's pointer calls, in the order they happened.</summary>
    private List<string> Routed() => _routed;

    private static string Format(Vector2 v) => $"({Round(v.X)}, {Round(v.Y)})";

    /// <summary>
    /// Two decimals hide the float error of converting to world space and back; the invariant
    /// culture keeps the decimal point on every machine.
    /// </summary>
    private static string Round(float f) => Math.Round(f, 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
