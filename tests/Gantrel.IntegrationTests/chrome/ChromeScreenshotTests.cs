using System.Numerics;
using Gantrel.DesktopPlatform;
using Gantrel.DesktopPlatform.WebViews;
using Gantrel.Engine;
using Gantrel.Engine.Raylib;
using Gantrel.IntegrationTests.support;

namespace Gantrel.IntegrationTests.chrome;

/// <summary>
/// A window with the chrome over a served page, drawn in the real window: the page shows through the
/// viewport, the open menu is drawn over it, the find bar and thirty tabs keep to their bars. Every
/// frame is saved next to the test binaries as chrome-*.png.
/// </summary>
public sealed class ChromeScreenshotTests
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    // The served page's colour and the chrome's bar colour (chrome.css).
    private static readonly (int R, int G, int B) PageColour = (200, 40, 220);
    private static readonly (int R, int G, int B) BarColour = (0xdc, 0xeb, 0xe7);
    private static readonly (int R, int G, int B) MenuColour = (255, 255, 255);
    private static readonly (int R, int G, int B) DimmedViewportColour = (0xb9, 0xc6, 0xc3);
    private static readonly (int R, int G, int B) ActiveTabColour = (0x1f, 0x6f, 0x5c);

    [Fact]
    public void ThePageShowsThroughTheViewportAndTheOpenMenuIsDrawnOverIt() => WindowProcess.Run(this, () =>
    {
        using var scene = ChromeWindowScene.Open();
        scene.Chrome.SetAddressBarDropdownOptions(new[]
        {
            new AddressBarDropdownOption("New Window (Ctrl N)"), new AddressBarDropdownOption("View History (Ctrl H)"),
            new AddressBarDropdownOption("Find Text (Ctrl F)"), new AddressBarDropdownOption("Zoom In (Ctrl +)", true),
            new AddressBarDropdownOption("Zoom Out (Ctrl -)", true), new AddressBarDropdownOption("Instructions / Shortcuts"),
        });
        scene.Chrome.UpdateTabLabels(new[] { new WebBrowserTabLabel(true, "t-1", "Served page") });
        scene.Chrome.DisplayTabState(new TabState(scene.PageUrl, "Served page", true, false));
        scene.WaitForChrome("document.querySelectorAll('.tab').length === 1 && !document.getElementById('menu-button').disabled");
        var tab = scene.ChromeRect(".tab[aria-selected=true]");
        var tabPoint = (tab.X + tab.Width / 2, tab.Y + tab.Height * 0.12f);

        var frame = scene.CaptureWhen(f => Near(At(f, scene.ViewportPixel(f, 0.5f, 0.6f)), PageColour)
                                          && Near(At(f, scene.ChromePixel(f, tabPoint.Item1, tabPoint.Item2)), ActiveTabColour));
        var check = new Check(frame, "chrome-over-page");
        check.Colour(scene.ViewportPixel(frame, 0.5f, 0.6f), PageColour, "the page, through the middle of the viewport");
        check.Colour(scene.ViewportPixel(frame, 0.9f, 0.1f), PageColour, "the page, near the viewport's top right");
        check.Colour(scene.ChromePixel(frame, 0.02f, 0.01f), BarColour, "the chrome's toolbar above the viewport");
        check.Colour(scene.ChromePixel(frame, tabPoint.Item1, tabPoint.Item2), ActiveTabColour, "the page's tab, marked active");
        check.Pass();

        scene.ClickChrome("#menu-button");
        scene.Scene(() => scene.View.PageHidden, "the open menu hid the page");
        var menu = scene.ChromeRect("#menu");
        var menuPoint = (menu.X + menu.Width / 2, menu.Y + menu.Height * 0.9f);
        frame = scene.CaptureWhen(f => Near(At(f, scene.ViewportPixel(f, 0.1f, 0.8f)), DimmedViewportColour));
        check = new Check(frame, "chrome-menu-open");
        check.Colour(scene.ChromePixel(frame, menuPoint.Item1, menuPoint.Item2), MenuColour, "the menu, over where the page was");
        check.Colour(scene.ViewportPixel(frame, 0.1f, 0.8f), DimmedViewportColour, "the dimmed viewport beside the menu, the page hidden");
        check.Dark(scene.ChromePixels(frame, menu.X, menu.Y, menu.Width, menu.Height), "the menu's entries are drawn");
        check.Pass();

        scene.ClickChrome("#menu button:nth-child(2)");
        scene.Scene(() => !scene.View.PageHidden, "the chosen entry closed the menu and showed the page again");
        frame = scene.CaptureWhen(f => Near(At(f, scene.ViewportPixel(f, 0.5f, 0.6f)), PageColour));
        check = new Check(frame, "chrome-menu-closed");
        check.Colour(scene.ViewportPixel(frame, 0.9f, 0.1f), PageColour, "the page, where the menu was");
        check.Pass();
    });

    [Fact]
    public void TheFindBarWithItsNumbersAndThirtyTabsKeepToTheChromesBars() => WindowProcess.Run(this, () =>
    {
        using var scene = ChromeWindowScene.Open();
        scene.Chrome.UpdateTabLabels(Enumerable.Range(1, 30)
            .Select(i => new WebBrowserTabLabel(i == 30, $"t-{i}", i == 7 ? "" : $"Page number {i} with a long title")));
        scene.Chrome.DisplayTabState(new TabState(scene.PageUrl, "Served page", true, true));
        scene.Chrome.ShowFindTextView();
        scene.Chrome.SetFindTextMatchNumbers(2, 0);
        scene.WaitForChrome("document.getElementById('find-numbers').textContent === '1/2' && document.querySelectorAll('.tab').length === 30");
        var findBar = scene.ChromeRect("#findbar");
        var activeTab = scene.ChromeRect(".tab[aria-selected=true]");
        scene.Scene(() => scene.Chrome.ViewportRect.Y > findBar.Y + findBar.Height * 0.9f, "the viewport moved below the find bar");

        var findBarPoint = (findBar.X + findBar.Width - 0.01f, findBar.Y + 0.01f);
        var frame = scene.CaptureWhen(f => Near(At(f, scene.ViewportPixel(f, 0.5f, 0.5f)), PageColour)
                                          && Near(At(f, scene.ChromePixel(f, findBarPoint.Item1, findBarPoint.Item2)), BarColour)
                                          && Near(At(f, scene.ChromePixel(f, activeTab.X + activeTab.Width / 2, activeTab.Y + activeTab.Height * 0.12f)), ActiveTabColour));
        var check = new Check(frame, "chrome-find-and-thirty-tabs");
        check.Colour(scene.ViewportPixel(frame, 0.5f, 0.5f), PageColour, "the page below the find bar");
        check.Colour(scene.ViewportPixel(frame, 0.5f, 0.03f), PageColour, "the page's top edge, just below the find bar");
        check.Colour(scene.ChromePixel(frame, findBarPoint.Item1, findBarPoint.Item2), BarColour, "the find bar over where the page began");
        check.Colour(scene.ChromePixel(frame, activeTab.X + activeTab.Width / 2, activeTab.Y + activeTab.Height * 0.12f), ActiveTabColour, "the active tab, scrolled into view");
        check.Pass();
        Assert.True(PageScript.Evaluate<bool>(scene.ChromePage, "document.documentElement.scrollWidth <= innerWidth"), "the tab strip overflows the chrome");
    });

    private static (byte R, byte G, byte B, byte A) At(FrameCapture frame, (int X, int Y) pixel) =>
        pixel.X >= 0 && pixel.Y >= 0 && pixel.X < frame.Width && pixel.Y < frame.Height ? frame.PixelAt(pixel.X, pixel.Y) : default;

    private static bool Near((byte R, byte G, byte B, byte A) actual, (int R, int G, int B) expected) =>
        Math.Abs(actual.R - expected.R) <= 16 && Math.Abs(actual.G - expected.G) <= 16 && Math.Abs(actual.B - expected.B) <= 16;

    /// <summary>Collects every mismatch of a frame, and saves the frame either way.</summary>
    private sealed class Check(FrameCapture frame, string name)
    {
        private readonly List<string> _failures = new();

        public void Colour((int X, int Y) pixel, (int R, int G, int B) expected, string what)
        {
            var actual = At(frame, pixel);
            if (!Near(actual, expected))
            {
                _failures.Add($"{what}: pixel {pixel} is ({actual.R}, {actual.G}, {actual.B}), expected {expected}");
            }
        }

        public void Not((int X, int Y) pixel, (int R, int G, int B) unexpected, string what)
        {
            var actual = At(frame, pixel);
            if (Near(actual, unexpected))
            {
                _failures.Add($"{what}: pixel {pixel} is ({actual.R}, {actual.G}, {actual.B})");
            }
        }

        /// <summary>Some pixel of the area is dark, as text is.</summary>
        public void Dark(IEnumerable<(int X, int Y)> pixels, string what)
        {
            if (!pixels.Select(p => At(frame, p)).Any(c => c.R < 80 && c.G < 80 && c.B < 80))
            {
                _failures.Add($"{what}: no dark pixel in the area");
            }
        }

        public void Pass()
        {
            var path = WindowSession.Save(frame, name);
            Assert.True(_failures.Count == 0, string.Join("\n", _failures) + $"\nFrame saved to {path}");
        }
    }

    /// <summary>One window in the real window, hosting a chrome and a page served on 127.0.0.1.</summary>
    private sealed class ChromeWindowScene : IDisposable
    {
        private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

        private readonly WindowSession _session;
        private readonly DesktopWebViewFactory _factory;
        private readonly LocalWebServer _server = new();
        private readonly string _dataFolder = Directory.CreateTempSubdirectory("gantrel-chrome-window-").FullName;

        private ChromeWindowScene()
        {
            _session = WindowSession.Open(Background);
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
            Window.Transform.LookAt(_session.Camera.Transform.Position);
            Window.SetView(View);
            // Centre the content in the picture, wherever the frame puts it relative to the window's origin.
            var centre = Chrome.Transform.TransformPoint(new Vector3(0.5f, -0.5f, 0));
            Window.Transform.Position += new Vector3(-centre.X, -centre.Y, 0);

            _server.AddPage("/page.html", $"""
                <title>Served page</title>
                <body style="margin:0;background:rgb({PageColour.R},{PageColour.G},{PageColour.B});font:40px sans-serif;color:#fff">
                  <h1 style="margin:20px">Served page</h1></body>
                """);
            PageUrl = _server.Url("/page.html");
            View.Page.LoadUrl(PageUrl);
            Scene(() => Chrome.IsUserInterfaceInitialized && Chrome.ViewportRect.Height > 0, "the chrome page was ready and reported its viewport");
        }

        public ChromeServices Services { get; }

        public ChromeWindowView View { get; }

        public WebBrowserChrome Chrome => View.Chrome;

        public DesktopWebView ChromePage { get; }

        public Window Window { get; }

        public string PageUrl { get; }

        public static ChromeWindowScene Open() => new();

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
                _session.Engine.Step();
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
                var frame = _session.Capture();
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
        public (int X, int Y) ChromePixel(FrameCapture frame, float x, float y) => Pixel(frame, ChromeWorldPoint(x, y));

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
            _session.Dispose();
            _factory.Dispose();
            _server.Dispose();
            PluginRegistry.Clear();
            ChromeServices.Clear();
            BrowserFixture.DeleteFolder(_dataFolder);
        }

        private Vector3 ChromeWorldPoint(float x, float y) => Chrome.Transform.TransformPoint(new Vector3(x, -y, 0));

        private (int X, int Y) Pixel(FrameCapture frame, Vector3 world)
        {
            var screen = _session.Camera.WorldToScreenPoint(world, frame.Width, frame.Height);
            return ((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
        }
    }
}
