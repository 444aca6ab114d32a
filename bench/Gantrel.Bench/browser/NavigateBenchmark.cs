using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Gantrel.Bench.Browser;

using Gantrel.Bench.Program;
using Gantrel.Browser;
using Gantrel.Desktop;
using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.Immersive;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Shared;
using Gantrel.Windowing;

/// <summary>
/// The browser as the program builds it, in the real window: from Enter in the address bar to the first
/// frame on screen that shows the new page (and, the earlier yardstick, to its first frame in the tab's
/// texture), beside a bare page of the same browser navigated to the same address (to its first
/// screencast frame showing the page), rounds alternating; and the address bar's completion over a
/// history of 1,000 visits. Options: --headless (the earlier yardstick: an engine without a window, to
/// the texture only), --no-immersive (pages get no immersive runtime).
/// </summary>
public sealed class NavigateBenchmark : IBenchmark
{
    private const int ROUNDS = 20;
    private const int HISTORY_ROWS = 1000;
    private const int COMPLETION_SAMPLES = 500;
    /// <summary>
    /// Bounds one navigation on either side, the polling loop as well as the bare page's wait;
    /// running out ends the benchmark with a TimeoutException.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public string Name => "navigate";

    public int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-navigate-").FullName;
        Log.WriteToConsole = false;
        using var server = new BenchWebServer();
        // --headless: the earlier yardstick, on an engine without a window, to the texture only.
        var headless = args.Contains("--headless");
        using var display = headless ? null : VirtualDisplay.EnsureDisplay();
        using var screen = headless ? null : XScreenCapture.Open(display?.Name ?? Environment.GetEnvironmentVariable("DISPLAY")!);
        var backend = headless ? null : new RaylibBackend(new RaylibBackendOptions { VSync = false });
        using var engine = backend == null
            ? EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = folder })
            : EngineHost.Create(new EngineOptions { PersistentDataPath = folder }, backend);
        if (backend != null)
        {
            engine.Scheduler.BindToCurrentThread();
            backend.Open(engine);
        }
        var options = new DesktopOptions { DataFolder = folder };
        // "--no-immersive": pages get no immersive runtime, to see what it costs a load.
        using var plugins = DesktopComposition.Build(options, server.Url(""), new ImmersiveSettings { Enabled = !args.Contains("--no-immersive") });
        try
        {
            var view = StartBrowser(engine);
            var texture = view.Viewport.ViewportTexture.GetNativeTexturePtr();
            var browser = ((DesktopWebViewFactory)plugins).GetBrowserAsync().Result;
            var bare = BarePage.OpenAsync(browser, 880, 550).Result;

            var enterToScreen = new List<double>();
            var enterToPixels = new List<double>();
            var bareToPixels = new List<double>();
            for (var round = 0; round < ROUNDS + 2; round++)
            {
                var red = round % 2 == 0;
                var page = ColouredPage(red ? "#ff0000" : "#0000ff");
                server.AddPage($"/round/{round}", page);
                server.AddPage($"/bare/{round}", page);
                var (toScreen, toTexture) = EnterToPixels(engine, screen, view, texture, server.Url($"/round/{round}"), red);
                var bareMs = bare.NavigateToPixelsAsync(server.Url($"/bare/{round}"), red).Result;
                // The first rounds warm both up.
                if (round >= 2)
                {
                    enterToScreen.Add(toScreen);
                    enterToPixels.Add(toTexture);
                    bareToPixels.Add(bareMs);
                }
            }
            bare.Close();

            var completion = CompletionMicroseconds(engine, view);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"enter_to_pixels p50={Percentiles.Of(enterToPixels, 50):0.0} p90={Percentiles.Of(enterToPixels, 90):0.0} ms; " +
                $"bare navigate p50={Percentiles.Of(bareToPixels, 50):0.0} p90={Percentiles.Of(bareToPixels, 90):0.0} ms over {enterToPixels.Count} rounds"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"autocomplete over {HISTORY_ROWS} visits: p50={Percentiles.Of(completion, 50):0} p99={Percentiles.Of(completion, 99):0} us"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"navigate: enter_to_screen_p50_ms={Percentiles.Of(enterToScreen, 50):0.0} bare_navigate_to_pixels_p50_ms={Percentiles.Of(bareToPixels, 50):0.0} old_enter_to_texture_p50_ms={Percentiles.Of(enterToPixels, 50):0.0} autocomplete_p50_us={Percentiles.Of(completion, 50):0}"));
            return 0;
        }
        finally
        {
            engine.Dispose();
            plugins.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static WebBrowserWindowView StartBrowser(EngineHost engine)
    {
        var manager = SceneObject.Find("Desktop")!.GetComponentInChildren<WindowManager>()!;
        WebBrowserWindowView? view = null;
        // The condition stores the view as a side effect and stops at null before it touches the
        // chrome; the view! below relies on StepUntil returning only once the condition has held.
        ProgramBench.StepUntil(engine, () => (view = manager.ActiveWindow?.View as WebBrowserWindowView) != null && view.BrowserChrome.IsUserInterfaceInitialized,
            "the first window's chrome page is ready");
        // The home page and the address bar's delayed focus settle.
        ProgramBench.Pause(engine, TimeSpan.FromSeconds(2));
        return view!;
    }

    /// <summary>Types the address (not timed), then times Enter to the first frame on screen showing the page, and to its first published frame.</summary>
    private static (double ToScreen, double ToTexture) EnterToPixels(EngineHost engine, XScreenCapture? screen, WebBrowserWindowView view, int texture, string url, bool red)
    {
        // The last page's reports (title, load end) settle before the address bar is taken.
        ProgramBench.Pause(engine, TimeSpan.FromMilliseconds(300));
        view.HandleKeyboardInput("cmd+l");
        ProgramBench.Pause(engine, TimeSpan.FromMilliseconds(100));
        foreach (var character in url)
        {
            view.HandleKeyboardInput(character.ToString());
        }
        ProgramBench.Pause(engine, TimeSpan.FromMilliseconds(400));
        // The rounds alternate colours, so the texture shows the other colour until the new page's first frame.
        var start = Stopwatch.GetTimestamp();
        view.HandleKeyboardInput("Enter");
        double? toTexture = null;
        while (true)
        {
            engine.Step();
            if (toTexture == null && CentreIs(engine.Textures.Current(texture), red))
            {
                toTexture = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            if (toTexture != null && (screen == null || ScreenShows(screen, red)))
            {
                return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, toTexture.Value);
            }
            if (Stopwatch.GetElapsedTime(start) > Timeout)
            {
                throw new TimeoutException($"{url} never showed in the tab's texture.");
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>The window view's own handling of a changed address bar text, timed call by call.</summary>
    private static List<double> CompletionMicroseconds(EngineHost engine, WebBrowserWindowView view)
    {
        var database = new WebBrowserDatabase();
        database.Init();
        var storage = new HistoryEventStorage(database);
        storage.Init();
        var history = new HistoryManager(storage);
        var hosts = new[] { "example", "news.example", "docs.example", "shop.example", "wiki.example", "mail.example", "video.example", "maps.example" };
        for (var i = 0; i < HISTORY_ROWS; i++)
        {
            var url = $"https://www.{hosts[i % hosts.Length]}.org/page/{i}?q={i * 7919 % 1000}";
            history.AddEvent(new HistoryEvent { TabId = "tab", WindowId = "window", UrlAction = new UrlAction(url, $"Page {i}", UrlActionType.Load) });
        }
        // The inputs range from broad to hopeless: "m" occurs in every row's address,
        // "shop.example.org/page/9" in shop rows such as 91 and 99, and "nothing-like-it" in none.
        // Cycling through them puts all eight into both percentiles.
        var typed = new[] { "exa", "news.ex", "https://www.docs", "shop.example.org/page/9", "wiki", "nothing-like-it", "m", "video.example.org/pa" };
        var times = new List<double>();
        for (var i = 0; i < COMPLETION_SAMPLES; i++)
        {
            var start = Stopwatch.GetTimestamp();
            view.Autocomplete(typed[i % typed.Length]);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            // Steps the engine after every fiftieth sample, outside the timed span, so the step's
            // cost stays out of the figures.
            if (i % 50 == 0)
            {
                engine.Step();
            }
        }
        database.Close();
        return times;
    }

    /// <summary>
    /// With no margin and full viewport height the body's colour covers the centre pixel at any
    /// frame size.
    /// </summary>
    private static string ColouredPage(string colour) =>
        $"<!doctype html><html><head><title>{colour}</title></head><body style=\"margin:0;height:100vh;background:{colour}\"></body></html>";

    /// <summary>Whether the middle of the program's window, where the first window shows its page, has the colour.</summary>
    private static bool ScreenShows(XScreenCapture screen, bool red)
    {
        var (width, height) = screen.ScreenSize;
        // Off the very middle, where the pointer's cursor may rest.
        var (rgba, _, _) = screen.Capture(null, width / 2 + 150, height / 2 + 60, 1, 1);
        var (r, b) = (rgba[0], rgba[2]);
        return red ? r > 200 && b < 60 : b > 200 && r < 60;
    }

    private static bool CentreIs(TextureFrame? frame, bool red)
    {
        if (frame == null)
        {
            return false;
        }
        // Four bytes per pixel, rows without padding: in an 880 by 550 frame the centre starts at
        // (275 * 880 + 440) * 4 = 969760. Red is byte 0 and blue byte 2.
        var i = ((frame.Height / 2) * frame.Width + frame.Width / 2) * 4;
        var (r, b) = (frame.Pixels[i], frame.Pixels[i + 2]);
        // One channel must be high and the other low, so a blank white page (255, 255) counts as
        // neither colour.
        return red ? r > 200 && b < 60 : b > 200 && r < 60;
    }

    /// <summary>A page of the same browser with nothing of the plug-in: navigated directly, its screencast only looked at.</summary>
    private sealed class BarePage
    {
        private readonly ChromiumBrowser _browser;
        private readonly string _targetId;
        private readonly DevToolsSession _session;
        /// <summary>
        /// Guards _frameShowing and _expectRed, which the measuring call sets and the event handler
        /// reads.
        /// </summary>
        private readonly object _gate = new();
        /// <summary>
        /// The navigation now waiting for its frame, or null when frames need only be acknowledged.
        /// </summary>
        private TaskCompletionSource<long>? _frameShowing;
        private bool _expectRed;

        private BarePage(ChromiumBrowser browser, string targetId, DevToolsSession session)
        {
            _browser = browser;
            _targetId = targetId;
            _session = session;
            // Subscribed before OpenAsync starts the screencast, so no frame goes by
            // unacknowledged.
            _session.EventReceived += OnEvent;
        }

        public static async Task<BarePage> OpenAsync(ChromiumBrowser browser, int width, int height)
        {
            var (targetId, session) = await browser.CreatePageAsync(width, height);
            var page = new BarePage(browser, targetId, session);
            await session.SendAsync("Page.enable");
            // A scale factor of 1 and equal screencast limits below keep one page pixel to one
            // frame pixel.
            await session.SendAsync("Emulation.setDeviceMetricsOverride", new { width, height, deviceScaleFactor = 1, mobile = false });
            await session.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 80, maxWidth = width, maxHeight = height, everyNthFrame = 1 });
            return page;
        }

        /// <summary>From the navigate command to the arrival of the first frame that shows the new page.</summary>
        public async Task<double> NavigateToPixelsAsync(string url, bool red)
        {
            // Asynchronous continuations keep the awaiting code from running inside the event
            // handler that sets the result.
            var arrived = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Armed before the command is sent, so a quick frame cannot be missed. Late frames of
            // the last page do no harm, as they show the other colour.
            lock (_gate)
            {
                _expectRed = red;
                _frameShowing = arrived;
            }
            var start = Stopwatch.GetTimestamp();
            await _session.SendAsync("Page.navigate", new { url });
            var end = await arrived.Task.WaitAsync(Timeout);
            // The end is the stamp OnEvent took on arrival, so neither decoding nor the wake-up of
            // this method is counted.
            return Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        }

        public void Close() => _browser.ClosePageAsync(_targetId, _session).Wait();

        private void OnEvent(string method, JsonElement parameters)
        {
            if (method != "Page.screencastFrame")
            {
                return;
            }
            var now = Stopwatch.GetTimestamp();
            // Every frame is acknowledged, wanted or not, because Chromium holds back further
            // screencast frames while earlier ones are unanswered.
            _ = _session.SendAsync("Page.screencastFrameAck", new { sessionId = parameters.GetProperty("sessionId").GetInt32() });
            TaskCompletionSource<long>? waiting;
            bool red;
            // Only the copy is made under the lock; the slower decoding happens outside it.
            lock (_gate)
            {
                (waiting, red) = (_frameShowing, _expectRed);
            }
            if (waiting != null && JpegCentreIs(parameters.GetProperty("data").GetBytesFromBase64(), red))
            {
                lock (_gate)
                {
                    // Cleared so that later frames of the same page are not decoded; TrySetResult
                    // tolerates a second frame that got past the check above.
                    _frameShowing = null;
                }
                waiting.TrySetResult(now);
            }
        }

        private static bool JpegCentreIs(byte[] jpeg, bool red)
        {
            using var codec = SKCodec.Create(new MemoryStream(jpeg));
            // A JPEG can be decoded straight to an eighth of its size, 880 pixels to 110, which is
            // cheap and enough to judge a page of one colour.
            var size = codec.GetScaledDimensions(0.125f);
            using var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            codec.GetPixels(bitmap.Info, bitmap.GetPixels());
            var centre = bitmap.GetPixel(size.Width / 2, size.Height / 2);
            return red ? centre.Red > 200 && centre.Blue < 60 : centre.Blue > 200 && centre.Red < 60;
        }
    }
}
