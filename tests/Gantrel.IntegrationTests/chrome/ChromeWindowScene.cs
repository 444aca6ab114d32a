using System.Numerics;

namespace Gantrel.IntegrationTests.Chrome;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.IntegrationTests.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Windowing;

/// <summary>
/// One window in the real window, hosting a chrome and a page served on 127.0.0.1 in a solid colour.
/// Either a plain window session, or one with the headset emulation, where the mouse is the controller.
/// </summary>
internal sealed class ChromeWindowScene : IDisposable
{
    /// <summary>The served page's colour.</summary>
    public static readonly (int R, int G, int B) PageColour = (200, 40, 220);

    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private readonly IDisposable _session;
    private readonly EngineHost _engine;
    private readonly Camera _camera;
    private readonly Func<FrameCapture> _capture;
    private readonly DesktopWebViewFactory _factory;
    private readonly LocalWebServer _server = new();
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("gantrel-chrome-window-").FullName;

    private ChromeWindowScene(IDisposable session, EngineHost engine, Camera camera, Func<FrameCapture> capture, string pageBody)
    {
        (_session, _engine, _camera, _capture) = (session, engine, camera, capture);
        _factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = _dataFolder });
        var recording = new RecordingPluginFactory(_factory);
        PluginRegistry.WebViews = recording;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        WindowingTemplates.Register();
        Services = new ChromeServices();

        View = ChromeWindowView.Create(Services);
        ChromePage = recording.Created[0];
        Window = Window.Instantiate(new SceneObject("Windows").Transform);
        Window.Transform.Position = new Vector3(0, 0.05f, 1.3f);
        Window.Transform.LookAt(_camera.Transform.Position);
        Window.SetView(View);
        // Centre the content in the picture, wherever the frame puts it relative to the window's origin.
        var centre = Chrome.Transform.TransformPoint(new Vector3(0.5f, -0.5f, 0));
        Window.Transform.Position += new Vector3(-centre.X, -centre.Y, 0);

        _server.AddPage("/page.html", $"""
            <title>Served page</title>
            <body style="margin:0;background:rgb({PageColour.R},{PageColour.G},{PageColour.B});font:40px sans-serif;color:#fff">
              <h1 style="margin:20px">Served page</h1>{pageBody}</body>
            """);
        PageUrl = _server.Url("/page.html");
        View.Page.LoadUrl(PageUrl);
        Scene(() => Chrome.IsUserInterfaceInitialized && Chrome.ViewportRect.Height > 0, "the chrome page was ready and reported its viewport");
    }

    public ChromeServices Services { get; }

    /// <summary>The headset session, when the scene was opened with one.</summary>
    public HeadsetWindowSession? Headset => _session as HeadsetWindowSession;

    public ChromeWindowView View { get; }

    public WebBrowserChrome Chrome => View.Chrome;

    public DesktopWebView ChromePage { get; }

    public Window Window { get; }

    public string PageUrl { get; }

    public static ChromeWindowScene Open()
    {
        var session = WindowSession.Open(Background);
        return new ChromeWindowScene(session, session.Engine, session.Camera, session.Capture, "");
    }

    /// <summary>With the headset emulation: the mouse points and clicks as the controller. The page may carry a script.</summary>
    public static ChromeWindowScene OpenWithHeadset(string pageBody)
    {
        var session = HeadsetWindowSession.Open();
        return new ChromeWindowScene(session, session.Engine, session.Camera, session.Capture, pageBody);
    }

    /// <summary>Steps frames until the condition holds.</summary>
    public void Scene(Func<bool> condition, string description)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting until {description}.");
            }
            _engine.Step();
            Thread.Sleep(5);
        }
    }

    public void WaitForChrome(string expression) =>
        Scene(() => PageScript.Evaluate(ChromePage, $"!!({expression})") == "true", expression);

    /// <summary>Captures frames until one satisfies the condition (frames arrive a little after changes), or returns the last.</summary>
    public FrameCapture CaptureWhen(Func<FrameCapture, bool> condition)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (true)
        {
            var frame = _capture();
            if (condition(frame) || DateTime.UtcNow > deadline)
            {
                return frame;
            }
            Thread.Sleep(10);
        }
    }

    /// <summary>The element's rectangle as fractions of the chrome page.</summary>
    public Rect ChromeRect(string selector)
    {
        var r = PageScript.Evaluate<float[]>(ChromePage, $$"""
            (() => { const r = document.querySelector({{System.Text.Json.JsonSerializer.Serialize(selector)}}).getBoundingClientRect();
                     return [r.left / innerWidth, r.top / innerHeight, r.width / innerWidth, r.height / innerHeight]; })()
            """);
        return new Rect(r[0], r[1], r[2], r[3]);
    }

    /// <summary>Clicks the chrome page's element with the pointer: a hit on the chrome's layer at its centre.</summary>
    public void ClickChrome(string selector)
    {
        var centre = PageScript.CentreOf(ChromePage, selector);
        var layer = Chrome.GetChild<BrowserChromePointerLayer>(WebBrowserChrome.POINTER_LAYER_NAME);
        var data = new PointerEventData { PointerPressRaycast = new RaycastResult(layer.SceneObject, ChromeWorldPoint(centre.X, centre.Y), Vector3.UnitZ, 1) };
        layer.OnPointerClick(data);
    }

    /// <summary>The window pixel showing a point given as fractions of the chrome page.</summary>
    public (int X, int Y) ChromePixel(FrameCapture frame, float x, float y) => ChromePixel(frame.Width, frame.Height, x, y);

    /// <summary>The pixel of a window of the given size that shows a point given as fractions of the chrome page.</summary>
    public (int X, int Y) ChromePixel(int width, int height, float x, float y)
    {
        var screen = _camera.WorldToScreenPoint(ChromeWorldPoint(x, y), width, height);
        return ((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
    }

    /// <summary>The window pixels of an area of the chrome page, on a grid of 40 × 40 points.</summary>
    public IEnumerable<(int X, int Y)> ChromePixels(FrameCapture frame, float x, float y, float width, float height)
    {
        for (var i = 0; i < 40; i++)
        {
            for (var j = 0; j < 40; j++)
            {
                yield return ChromePixel(frame, x + width * i / 40f, y + height * j / 40f);
            }
        }
    }

    /// <summary>The window pixel showing a point given as fractions of the viewport.</summary>
    public (int X, int Y) ViewportPixel(FrameCapture frame, float x, float y)
    {
        var rect = Chrome.ViewportRect;
        var scale = Chrome.Transform.LocalScale;
        return ChromePixel(frame, (rect.X + x * rect.Width) / scale.X, (rect.Y + y * rect.Height) / scale.Y);
    }

    public void Dispose()
    {
        SceneObject.Destroy(View.SceneObject);
        _session.Dispose();
        _factory.Dispose();
        _server.Dispose();
        PluginRegistry.Clear();
        ChromeServices.Clear();
        BrowserFixture.DeleteFolder(_dataFolder);
    }

    private Vector3 ChromeWorldPoint(float x, float y) => Chrome.Transform.TransformPoint(new Vector3(x, -y, 0));

}
