/*
 * Times how long a tab switch takes to become visible and compares it with the same switch made
 * with bare DevTools commands. Run serves ten pages of distinct flat colours, opens them through
 * the real tab manager, and takes memory and idle CPU before switching. MeasureSwitch and BarePage
 * recognise a page by the colour at the centre of its frame, so ColourOf links the served pages to
 * the checks. RecordingFactory keeps the views in creation order, which is how a tab number finds
 * its view. The bare pages open only after the tab figures are taken.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Gantrel.Bench;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Services;
using Gantrel.Tabs;
using Gantrel.WebView;

/// <summary>
/// Ten tabs of one window on local pages, sharing the window's texture: time from a tab switch to the
/// publish of the first frame that shows the new tab's page, memory per tab, idle CPU with the pages
/// still; beside it the same switch done bare (stop one page's screencast, start another's, wait for its
/// first frame) on plain pages of the same browser.
/// </summary>
public sealed class TabsBenchmark : IBenchmark
{
    /// <summary>
    /// ColourOf limits this to 12: tab 11 gives (250, 10, 190), while tab 12 would take red to 270
    /// and green to -10, outside a byte.
    /// </summary>
    private const int TABS = 10;
    private const int SWITCHES = 60;
    // 1.6 × 1 scene units: 880 × 550 pixels.
    private const float WIDTH = 1.6f;
    private const float HEIGHT = 1f;
    /// <summary>
    /// The pixel size that WIDTH and HEIGHT come to at 550 pixels per unit. The bare pages use it,
    /// so it has to change together with the scene size for the two sides to stay comparable.
    /// </summary>
    private const int WIDTH_PX = 880;
    private const int HEIGHT_PX = 550;
    private static readonly TimeSpan IdleWindow = TimeSpan.FromSeconds(3);
    /// <summary>
    /// The fixed seed repeats the same order of targets and pauses from one run to the next. Both
    /// switch loops draw from it, the bare one continuing where the tab one stopped.
    /// </summary>
    private static readonly Random Phase = new(11);

    public string Name => "tabs";

    /// <summary>A different flat colour for every tab, so a frame tells whose page it shows.</summary>
    private static (byte R, byte G, byte B) ColourOf(int tab) => ((byte)(30 + 20 * tab), (byte)(230 - 20 * tab), (byte)(tab % 2 == 0 ? 60 : 190));

    private static string PageOf(int tab)
    {
        var (r, g, b) = ColourOf(tab);
        return $"<!DOCTYPE html><title>Tab {tab}</title><body style=\"margin:0;background:rgb({r},{g},{b})\"><h1>Tab {tab}</h1></body>";
    }

    /// <summary>
    /// Allows 11 either way per channel for what JPEG compression changes. Neighbouring tabs differ
    /// by only 20 in red and green, so their ranges touch there, but by 130 in blue; tabs two apart
    /// differ by 40 in red. Two tabs therefore never match the same pixel.
    /// </summary>
    private static bool IsColourOf(int tab, byte r, byte g, byte b)
    {
        var (er, eg, eb) = ColourOf(tab);
        return Math.Abs(r - er) < 12 && Math.Abs(g - eg) < 12 && Math.Abs(b - eb) < 12;
    }

    public int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-tabs-").FullName;
        Log.WriteToConsole = false;
        using var server = new BenchWebServer();
        for (var i = 0; i < TABS; i++)
        {
            server.AddPage($"/tab/{i}.html", PageOf(i));
        }
        using var engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = Path.Combine(folder, "data") });
        var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = folder });
        var views = new RecordingFactory(factory);
        PluginRegistry.WebViews = views;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        var database = new WebBrowserDatabase();
        try
        {
            database.Init();
            var storage = new HistoryEventStorage(database);
            storage.Init();
            var appConfig = new AppConfig(isDevEnvironment: false);
            var viewportUi = new ViewportUi(appConfig);
            var tabFactory = new WebBrowserTabFactory(appConfig, new HistoryManager(storage), new Platform(), new WebBrowserKeyCommandManager(), viewportUi);
            var manager = new WebBrowserTabManager("bench-window", new ViewportTexture(), new ViewportTexture(), WIDTH, HEIGHT, tabFactory, viewportUi);

            var ids = new List<string>();
            double memoryOneTab = 0;
            for (var i = 0; i < TABS; i++)
            {
                manager.OpenNewTab();
                ids.Add(manager.TabLabels[^1].TabId);
                var index = i;
                // The new tab must be done with its home page before LoadUrl; the page's own title
                // then tells that the test page has replaced it.
                EngineStepping.RunUntil(engine, () => manager.TabLabels[index].Title == "Home", $"tab {i} showed the home page");
                manager.LoadUrl(server.Url($"/tab/{i}.html"));
                EngineStepping.RunUntil(engine, () => manager.TabLabels[index].Title == $"Tab {index}", $"tab {i} loaded its page");
                if (i == 0)
                {
                    EngineStepping.Pause(engine, TimeSpan.FromSeconds(1.5));
                    // The base for the per-tab figure: it holds the browser, this program and the
                    // first tab, so the difference later covers the other nine only.
                    memoryOneTab = MemoryMb(factory);
                }
            }
            EngineStepping.Pause(engine, TimeSpan.FromSeconds(2));
            var memoryAllTabs = MemoryMb(factory);
            // For example, 500 MB with one tab and 950 MB with ten is 450 / 9 = 50 MB per tab.
            var memoryPerTab = (memoryAllTabs - memoryOneTab) / (TABS - 1);
            var (appCpu, browserCpu) = MeasureIdleCpu(engine, factory.BrowserProcessId!.Value);

            var active = TABS - 1;
            var samples = new List<double>();
            for (var i = 0; i < SWITCHES; i++)
            {
                // Adds 1 to 9 to the active number, so the target is never the tab already shown:
                // from 9, a draw of 0 gives 10 % 10 = 0 and a draw of 8 gives 18 % 10 = 8.
                var target = (active + 1 + Phase.Next(TABS - 1)) % TABS;
                samples.Add(MeasureSwitch(engine, manager, views.Created[target], ids[target], target));
                active = target;
                EngineStepping.Pause(engine, TimeSpan.FromMilliseconds(60 + Phase.NextDouble() * 60));
            }
            var bare = MeasureBareSwitches(factory.GetBrowserAsync().Result, server);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory with 1 tab: {memoryOneTab:0} MB, with {TABS}: {memoryAllTabs:0} MB; idle cpu app {appCpu:0.00} %, browser {browserCpu:0.00} %"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"switch to pixels: p50 {Percentiles.Of(samples, 50):0.0} ms, p90 {Percentiles.Of(samples, 90):0.0} ms, max {samples.Max():0.0} ms; " +
                $"bare switch: p50 {Percentiles.Of(bare, 50):0.0} ms, p99 {Percentiles.Of(bare, 99):0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"tabs: tabs={TABS} switch_to_pixels_p50_ms={Percentiles.Of(samples, 50):0.0} switch_to_pixels_p99_ms={Percentiles.Of(samples, 99):0.0} " +
                $"memory_per_tab_mb={memoryPerTab:0.0} idle_cpu_pct={appCpu + browserCpu:0.00} bare_switch_p50_ms={Percentiles.Of(bare, 50):0.0}"));
            manager.CloseAllTabs();
            return 0;
        }
        catch (BrowserNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // The browser's owner goes first, because the browser keeps its data in the folder
            // deleted below. Exceptions of the two caught types are dropped, so a failed close
            // neither stops the rest of the cleanup nor replaces the exit code.
            factory.Dispose();
            try
            {
                database.Close();
            }
            catch (InvalidOperationException)
            {
            }
            PluginRegistry.Clear();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>From the switch call to the publish of the first frame in the shared texture that shows the target's page.</summary>
    private static double MeasureSwitch(EngineHost engine, WebBrowserTabManager manager, DesktopWebView target, string id, int index)
    {
        long seenAt = 0;
        // Gets the frames of the target's decoder only. The first one whose centre has the tab's
        // colour sets the time; later ones leave it alone because seenAt is no longer 0.
        void OnPublished(long arrivedAt, TextureFrame frame)
        {
            // Byte index of the centre pixel at four bytes a pixel: in a 4 by 4 frame, (2 * 4 + 2)
            // * 4 = 40. The page's heading sits at the top, clear of it.
            var centre = (frame.Height / 2 * frame.Width + frame.Width / 2) * 4;
            if (Volatile.Read(ref seenAt) == 0 && IsColourOf(index, frame.Pixels[centre], frame.Pixels[centre + 1], frame.Pixels[centre + 2]))
            {
                Volatile.Write(ref seenAt, Stopwatch.GetTimestamp());
            }
        }
        target.Decoder.FramePublished += OnPublished;
        try
        {
            // The handler is attached before the clock starts, so a frame published during
            // SwitchToTab counts. The result uses the time noted in the handler, so the polling of
            // RunUntil adds nothing.
            var start = Stopwatch.GetTimestamp();
            manager.SwitchToTab(id);
            EngineStepping.RunUntil(engine, () => Volatile.Read(ref seenAt) != 0, $"tab {index}'s page reached the texture");
            return Stopwatch.GetElapsedTime(start, Volatile.Read(ref seenAt)).TotalMilliseconds;
        }
        finally
        {
            target.Decoder.FramePublished -= OnPublished;
        }
    }

    /// <summary>The same switches on plain pages of the browser, straight over the DevTools protocol.</summary>
    private static List<double> MeasureBareSwitches(ChromiumBrowser browser, BenchWebServer server)
    {
        var pages = new List<BarePage>();
        try
        {
            for (var i = 0; i < TABS; i++)
            {
                pages.Add(BarePage.OpenAsync(browser, server.Url($"/tab/{i}.html"), i).Result);
            }
            Thread.Sleep(1500);
            var samples = new List<double>();
            var active = TABS - 1;
            pages[active].StartAsync().Wait();
            Thread.Sleep(200);
            for (var i = 0; i < SWITCHES; i++)
            {
                var target = (active + 1 + Phase.Next(TABS - 1)) % TABS;
                var start = Stopwatch.GetTimestamp();
                // The stop is sent but not awaited, so its reply does not hold up the start; the
                // clock covers both commands.
                _ = pages[active].StopAsync();
                var shown = pages[target].StartAsync();
                // shown.Result is the frame's arrival timestamp, not the moment this thread wakes.
                samples.Add(Stopwatch.GetElapsedTime(start, shown.Result).TotalMilliseconds);
                active = target;
                Thread.Sleep(TimeSpan.FromMilliseconds(60 + Phase.NextDouble() * 60));
            }
            return samples;
        }
        finally
        {
            foreach (var page in pages)
            {
                page.Close();
            }
        }
    }

    private static double MemoryMb(DesktopWebViewFactory factory)
    {
        // Call it only once the browser has started, since BrowserProcessId must have a value. The
        // browser's processes count by proportional set size, which divides shared pages among
        // their users and so does not add them up twice.
        using var self = Process.GetCurrentProcess();
        return ProcessStats.TreePssMb(factory.BrowserProcessId!.Value) + self.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>CPU of this program and of the browser's tree, in percent of one core, while the pages sit still.</summary>
    private static (double App, double Browser) MeasureIdleCpu(EngineHost engine, int browserPid)
    {
        using var self = Process.GetCurrentProcess();
        var appBefore = self.TotalProcessorTime;
        var browserBefore = ProcessStats.TreeCpuSeconds(browserPid);
        var clock = Stopwatch.StartNew();
        EngineStepping.Pause(engine, IdleWindow);
        // Drops the values the Process object has cached, so the second reading is current. With
        // 0.15 s of CPU over 3 s the result is 5 percent; several busy cores can take it past 100.
        self.Refresh();
        var seconds = clock.Elapsed.TotalSeconds;
        return ((self.TotalProcessorTime - appBefore).TotalSeconds / seconds * 100,
            (ProcessStats.TreeCpuSeconds(browserPid) - browserBefore) / seconds * 100);
    }

    /// <summary>The real factory, keeping the views it made so the benchmark can watch their frames.</summary>
    private sealed class RecordingFactory : IWebViewPluginFactory
    {
        private readonly DesktopWebViewFactory _factory;

        public RecordingFactory(DesktopWebViewFactory factory) => _factory = factory;

        public List<DesktopWebView> Created { get; } = new();

        public IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
        {
            var view = (DesktopWebView)_factory.Create(objectName, textureHandle, widthPx, heightPx, videoLayerTextureHandle);
            Created.Add(view);
            return view;
        }

        public void GloballyEnableViewUpdates() => _factory.GloballyEnableViewUpdates();

        public void GloballyDisableViewUpdates() => _factory.GloballyDisableViewUpdates();
    }

    /// <summary>A page of the browser with nothing of the plug-in; its screencast runs only while it is "shown".</summary>
    private sealed class BarePage
    {
        private readonly ChromiumBrowser _browser;
        private readonly string _targetId;
        private readonly DevToolsSession _session;
        private readonly int _index;
        private TaskCompletionSource<long>? _firstFrame;

        private BarePage(ChromiumBrowser browser, string targetId, DevToolsSession session, int index)
        {
            _browser = browser;
            _targetId = targetId;
            _session = session;
            _index = index;
            _session.EventReceived += OnEvent;
        }

        public static async Task<BarePage> OpenAsync(ChromiumBrowser browser, string url, int index)
        {
            var (targetId, session) = await browser.CreatePageAsync(WIDTH_PX, HEIGHT_PX);
            var page = new BarePage(browser, targetId, session, index);
            await session.SendAsync("Page.enable");
            await session.SendAsync("Emulation.setDeviceMetricsOverride", new { width = WIDTH_PX, height = HEIGHT_PX, deviceScaleFactor = 1, mobile = false });
            var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Listens before navigating, so a fast load cannot be missed. The handler stays
            // attached, and TrySetResult ignores a repeated event.
            session.EventReceived += (method, _) =>
            {
                if (method == "Page.loadEventFired")
                {
                    loaded.TrySetResult();
                }
            };
            await session.SendAsync("Page.navigate", new { url });
            await loaded.Task.WaitAsync(TimeSpan.FromSeconds(30));
            return page;
        }

        /// <summary>Starts the screencast; the task ends with the arrival time of the first frame showing the page.</summary>
        public async Task<long> StartAsync()
        {
            // In place before the command is sent, because the frame may arrive before the
            // command's reply. Asynchronous continuations keep the waiting code off the thread
            // that delivers events. No match within 10 seconds gives a TimeoutException.
            var shown = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            Volatile.Write(ref _firstFrame, shown);
            await _session.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 80, maxWidth = WIDTH_PX, maxHeight = HEIGHT_PX, everyNthFrame = 1 });
            return await shown.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }

        public Task StopAsync() => _session.SendAsync("Page.stopScreencast");

        private void OnEvent(string method, JsonElement parameters)
        {
            if (method != "Page.screencastFrame")
            {
                return;
            }
            // Taken before the acknowledgement and the decoding, so neither counts. The
            // acknowledgement goes out for every frame, since the browser holds back further
            // frames without it.
            var now = Stopwatch.GetTimestamp();
            _ = _session.SendAsync("Page.screencastFrameAck", new { sessionId = parameters.GetProperty("sessionId").GetInt32() });
            var waiting = Volatile.Read(ref _firstFrame);
            if (waiting != null && CentreIsOwnColour(parameters.GetProperty("data").GetBytesFromBase64()))
            {
                // Cleared before the waiter is released, because the next StartAsync may then set
                // its own.
                Volatile.Write(ref _firstFrame, null);
                waiting.TrySetResult(now);
            }
        }

        private bool CentreIsOwnColour(byte[] jpeg)
        {
            using var codec = SKCodec.Create(new MemoryStream(jpeg));
            // Decoding at an eighth of the size is enough for one flat colour: 880 by 550 comes to
            // about 110 by 69. The bitmap takes the size the codec reports, as a codec can only
            // scale to certain sizes.
            var size = codec.GetScaledDimensions(0.125f);
            using var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            codec.GetPixels(bitmap.Info, bitmap.GetPixels());
            var centre = bitmap.GetPixel(size.Width / 2, size.Height / 2);
            return IsColourOf(_index, centre.Red, centre.Green, centre.Blue);
        }

        public void Close() => _browser.ClosePageAsync(_targetId, _session).Wait();
    }
}
