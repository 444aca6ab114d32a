/*
 * Measures web views against plain pages of the same browser, so that the cost the plug-in adds
 * can be told from the browser's own. For each view count, Measure alternates two rounds of
 * BenchView figures, taken while the engine steps, with BarePage figures taken straight over
 * DevTools. Both sides load the one PAGE script and find a change by the colour of its centre
 * patch. Loading a page anew resets that patch to red, and the alternation of colours relies on
 * it. Run keeps the Figures by count and derives the memory per extra view and the summary line
 * from them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Gantrel.Bench;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// Web views over headless Chromium, with 1, 3 and 6 views: frames per second delivered into the
/// textures, DOM change to texture publish, click to page event, idle CPU with static pages and memory per
/// view; fps and latency side by side with a bare screencast of the same pages (frames received and
/// acknowledged, never decoded or published). Arguments, if any, are the view counts to measure
/// ("webview 1 3"); the last line needs the count 3.
/// </summary>
public sealed class WebViewBenchmark : IBenchmark
{
    private const int WIDTH = 880;
    private const int HEIGHT = 550;
    private const int TEXTURE = 1100;
    private static readonly TimeSpan FpsWindow = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan IdleWindow = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Samples per round, shared out among the views in turn: with 6 views, 45 changes give three
    /// views 8 and three views 7. Two rounds double the totals.
    /// </summary>
    private const int LATENCY_SAMPLES = 45;
    private const int CLICK_SAMPLES = 30;

    /// <summary>
    /// The box moves only when the query is exactly ?animated, so ?static, or anything else, gives
    /// a still page. The patch covers 40 to 60 percent both ways and so holds the centre pixel,
    /// while the box stays between 20 and 100 pixels from the top, clear of it. A click reports
    /// through _HalvaneBridge where the page has one and otherwise through benchClicked, the
    /// binding BarePage adds; setPatch is what both latency tests call.
    /// </summary>
    private const string PAGE = """
        <!DOCTYPE html><html><head><style>
          html,body{margin:0;height:100%;background:#202020}
          #box{position:absolute;top:20px;left:0;width:80px;height:80px;background:#ffcc00}
          #patch{position:absolute;left:40%;top:40%;width:20%;height:20%;background:#ff0000}
        </style></head><body><div id="box"></div><div id="patch"></div><script>
          const box = document.getElementById('box');
          let x = 0;
          const step = () => { x = (x + 4) % 800; box.style.transform = `translateX(${x}px)`; requestAnimationFrame(step); };
          if (location.search === '?animated') requestAnimationFrame(step);
          window.setPatch = (colour) => { document.getElementById('patch').style.background = colour; return Date.now(); };
          addEventListener('click', () => {
            if (window._HalvaneBridge) _HalvaneBridge.sendMessage({type: 'CLICKED'});
            else if (window.benchClicked) benchClicked('clicked');
          });
        </script></body></html>
        """;

    public string Name => "webview";

    public int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-webview-").FullName;
        var page = Path.Combine(folder, "page.html");
        File.WriteAllText(page, PAGE);
        var pageUrl = new Uri(page).AbsoluteUri;
        Log.WriteToConsole = false;
        using var engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = folder });
        using var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = folder });
        var results = new Dictionary<int, Figures>();
        try
        {
            // Has to come before the first view: it gives the cost of the frame loop, which the
            // app's idle CPU figures later include.
            var loopOnly = MeasureAppCpu(engine);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame loop alone, before any web view: app_cpu_pct={loopOnly:0.00}"));
            // A count must be at least 1, since averages over no views throw. A repeated count is
            // measured again and replaces the earlier result.
            foreach (var count in args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 1, 3, 6 })
            {
                results[count] = Measure(engine, factory, count, pageUrl);
                var f = results[count];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"views={count}: fps={f.Fps:0.0} bare_fps={f.BareFps:0.0} change_to_texture_p50_ms={f.ChangeP50:0.0} p99_ms={f.ChangeP99:0.0} " +
                    $"bare_screencast_p50_ms={f.BareP50:0.0} p99_ms={f.BareP99:0.0} click_p50_ms={f.ClickP50:0.0} bare_click_p50_ms={f.BareClickP50:0.0} " +
                    $"idle_cpu_pct={f.IdleCpu:0.00} (app {f.IdleCpuApp:0.00}, browser {f.IdleCpuBrowser:0.00}) memory_mb={f.MemoryMb:0}"));
            }
            var (fewest, most) = (results.Keys.Min(), results.Keys.Max());
            if (most > fewest)
            {
                // With 400 MB at 1 view and 900 MB at 6, this gives 500 / 5 = 100 MB. Only the two
                // ends count; a middle count does not enter.
                var perView = (results[most].MemoryMb - results[fewest].MemoryMb) / (most - fewest);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory_per_additional_view_mb={perView:0.0}"));
            }
            // Without a run of 3 views, the largest count measured fills the summary line.
            var shown = results.ContainsKey(3) ? 3 : most;
            var summary = results[shown];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"webview: views={shown} fps={summary.Fps:0.0} change_to_texture_p50_ms={summary.ChangeP50:0.0} bare_screencast_p50_ms={summary.BareP50:0.0} idle_cpu_pct={summary.IdleCpu:0.00}"));
            return 0;
        }
        catch (BrowserNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // Disposed here, ahead of the using, so the browser that keeps its data in the folder
            // is let go before the folder is deleted. The using then disposes the factory a second
            // time. A folder that still cannot be deleted is left behind.
            factory.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Times are in milliseconds and CPU in percent of one core. IdleCpu is the sum of the app and
    /// browser parts; the Bare values come from the plain pages.
    /// </summary>
    private sealed record Figures(
        double Fps, double BareFps, double ChangeP50, double ChangeP99, double BareP50, double BareP99,
        double ClickP50, double BareClickP50, double IdleCpu, double IdleCpuApp, double IdleCpuBrowser, double MemoryMb);

    /// <summary>
    /// Rounds of the plug-in's views, then the same pages bare, so that a busy moment of the machine falls on
    /// both; while one side is measured, the other side's pages sit still.
    /// </summary>
    private static Figures Measure(EngineHost engine, DesktopWebViewFactory factory, int count, string pageUrl)
    {
        const int ROUNDS = 2;
        var views = Enumerable.Range(0, count).Select(i => new BenchView(engine, factory, $"BenchView-{count}-{i}")).ToList();
        try
        {
            var browser = factory.GetBrowserAsync().Result;
            var fps = new List<double>();
            var change = new List<double>();
            var arrivals = new List<double>();
            var click = new List<double>();
            var bareFps = new List<double>();
            var bareChange = new List<double>();
            var bareClick = new List<double>();
            double app = 0, browserCpu = 0, memory = 0;
            for (var round = 0; round < ROUNDS; round++)
            {
                // The fresh load puts the box in motion, which gives MeasureFps frames to count,
                // and turns every patch red for the change test.
                LoadAll(engine, views, pageUrl + "?animated");
                EngineStepping.Pause(engine, TimeSpan.FromSeconds(1));
                fps.Add(MeasureFps(engine, views));
                change.AddRange(MeasureChangeLatency(engine, views, arrivals));
                click.AddRange(MeasureClickLatency(engine, views));

                // Still pages from here on: they serve the idle figures and then keep the views
                // out of the way of the bare measurement.
                LoadAll(engine, views, pageUrl + "?static");
                EngineStepping.Pause(engine, TimeSpan.FromSeconds(1.5));
                if (round == 0)
                {
                    // Pages of the last view count may still be closing; idle means after that.
                    EngineStepping.Pause(engine, TimeSpan.FromSeconds(1.5));
                    // Printed as a check on the idle figures: frames published in the window mean
                    // the pages were not still.
                    var publishedBefore = views.Sum(v => v.Published);
                    (app, browserCpu) = MeasureIdleCpu(engine, factory.BrowserProcessId!.Value);
                    Console.WriteLine($"views={count}: frames while idle={views.Sum(v => v.Published) - publishedBefore}");
                    // Read before MeasureBare first opens its pages, so the figure covers the
                    // views alone, besides the browser and this program.
                    memory = MemoryMb(factory.BrowserProcessId!.Value);
                }

                var bare = MeasureBare(browser, count, pageUrl);
                bareFps.Add(bare.Fps);
                bareChange.AddRange(bare.Change);
                bareClick.AddRange(bare.Click);
            }
            var decoded = views.Sum(v => v.Plugin.Decoder.DecodedFrames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"views={count}: decode_ms={views.Sum(v => v.Plugin.Decoder.DecodeTime.TotalMilliseconds) / Math.Max(1, decoded):0.0} per frame, " +
                $"change_to_frame_arrival_p50_ms={Percentiles.Of(arrivals, 50):0.0} (from there to the publish is decoding)"));

            // Rates are averaged over the rounds, while latencies are pooled first: the change
            // percentiles rest on 90 samples a side and the click ones on 60.
            return new Figures(fps.Average(), bareFps.Average(), Percentiles.Of(change, 50), Percentiles.Of(change, 99), Percentiles.Of(bareChange, 50), Percentiles.Of(bareChange, 99),
                Percentiles.Of(click, 50), Percentiles.Of(bareClick, 50), app + browserCpu, app, browserCpu, memory);
        }
        finally
        {
            foreach (var view in views)
            {
                view.Dispose();
            }
        }
    }

    private static void LoadAll(EngineHost engine, List<BenchView> views, string url)
    {
        // Starts all the loads before waiting, so the views load side by side. Load clears
        // Finished first, so a flag left from the previous page cannot end the wait.
        foreach (var view in views)
        {
            view.Load(url);
        }
        EngineStepping.RunUntil(engine, () => views.All(v => v.Finished), $"{url} loaded in every view");
    }

    private static double MeasureFps(EngineHost engine, List<BenchView> views)
    {
        // The mean rate of one view, not the total: 180 and 90 new frames in 3 seconds are 60 and
        // 30 a second, reported as 45. The counters run on between windows, hence the snapshot.
        var before = views.Select(v => v.Published).ToList();
        EngineStepping.Pause(engine, FpsWindow);
        return views.Select((v, i) => (v.Published - before[i]) / FpsWindow.TotalSeconds).Average();
    }

    /// <summary>Time from a command that changes the page's centre patch to the publish of a frame showing it.</summary>
    private static List<double> MeasureChangeLatency(EngineHost engine, List<BenchView> views, List<double> arrivals)
    {
        var samples = new List<double>();
        for (var i = 0; i < LATENCY_SAMPLES; i++)
        {
            var view = views[i % views.Count];
            // Every page starts red, so each one alternates blue, red, blue from there.
            var red = i / views.Count % 2 == 1;
            // Set before the command goes out, so that OnPublished is already looking when the
            // first changed frame comes.
            view.ExpectPatch(red);
            var start = Stopwatch.GetTimestamp();
            // The clock is already running, so the command's way to the page counts. The end is
            // the time OnPublished noted, not the moment RunUntil sees it.
            view.Evaluate($"setPatch('{(red ? "#ff0000" : "#0000ff")}')");
            EngineStepping.RunUntil(engine, () => view.PatchSeenAt != 0, "the patch change reached the texture");
            samples.Add(Stopwatch.GetElapsedTime(start, view.PatchSeenAt).TotalMilliseconds);
            // The same change measured to the arrival of the JPEG. Set against the sample above,
            // it leaves the time spent decoding and publishing.
            arrivals.Add(Stopwatch.GetElapsedTime(start, view.PatchArrivedAt).TotalMilliseconds);
            EngineStepping.Pause(engine, Jitter());
        }
        return samples;
    }

    /// <summary>Time from the click call to the page's message arriving in the component on the main thread.</summary>
    private static List<double> MeasureClickLatency(EngineHost engine, List<BenchView> views)
    {
        var samples = new List<double>();
        for (var i = 0; i < CLICK_SAMPLES; i++)
        {
            var view = views[i % views.Count];
            var before = view.Recorder.Clicks;
            var start = Stopwatch.GetTimestamp();
            // The point (440, 530) lies below the patch, but the page listens on its window, so a
            // hit anywhere in it reports.
            view.Plugin.Click(WIDTH / 2f, HEIGHT - 20);
            EngineStepping.RunUntil(engine, () => view.Recorder.Clicks > before, "the click reached the page and came back");
            samples.Add(Stopwatch.GetElapsedTime(start, view.Recorder.LastClickAt).TotalMilliseconds);
            EngineStepping.Pause(engine, TimeSpan.FromMilliseconds(40));
        }
        return samples;
    }

    /// <summary>The same pages in plain pages of the browser, straight over the DevTools protocol.</summary>
    private static (double Fps, List<double> Change, List<double> Click) MeasureBare(ChromiumBrowser browser, int count, string pageUrl)
    {
        var pages = new List<BarePage>();
        try
        {
            for (var i = 0; i < count; i++)
            {
                pages.Add(BarePage.OpenAsync(browser, pageUrl + "?animated").Result);
            }
            Thread.Sleep(1000);
            var before = pages.Select(p => p.Frames).ToList();
            Thread.Sleep(FpsWindow);
            var fps = pages.Select((p, i) => (p.Frames - before[i]) / FpsWindow.TotalSeconds).Average();

            var change = new List<double>();
            for (var i = 0; i < LATENCY_SAMPLES; i++)
            {
                var page = pages[i % pages.Count];
                change.Add(page.ChangeLatencyAsync(red: i / pages.Count % 2 == 1).Result);
                Thread.Sleep(Jitter());
            }
            var click = new List<double>();
            for (var i = 0; i < CLICK_SAMPLES; i++)
            {
                click.Add(pages[i % pages.Count].ClickLatencyAsync(WIDTH / 2f, HEIGHT - 20).Result);
                Thread.Sleep(40);
            }
            return (fps, change, click);
        }
        finally
        {
            foreach (var page in pages)
            {
                page.Close();
            }
        }
    }

    private static double MeasureAppCpu(EngineHost engine)
    {
        using var self = Process.GetCurrentProcess();
        var before = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        EngineStepping.Pause(engine, IdleWindow);
        self.Refresh();
        // Process CPU time gained over the window, divided by the time that really passed rather
        // than by IdleWindow, because the pause may run over.
        return (self.TotalProcessorTime - before).TotalSeconds / clock.Elapsed.TotalSeconds * 100;
    }

    /// <summary>CPU time of this program and of the browser's whole tree, in percent of one core, while the pages sit still.</summary>
    private static (double App, double Browser) MeasureIdleCpu(EngineHost engine, int browserPid)
    {
        using var self = Process.GetCurrentProcess();
        var appBefore = self.TotalProcessorTime;
        var browserBefore = ProcessStats.TreeCpuSeconds(browserPid);
        var clock = Stopwatch.StartNew();
        EngineStepping.Pause(engine, IdleWindow);
        // Both readings are cumulative CPU times. Refresh drops cached process values before the
        // second one; a gain of 0.3 s over 3 s is 10 percent, and several cores can take it past
        // 100.
        self.Refresh();
        var seconds = clock.Elapsed.TotalSeconds;
        var app = (self.TotalProcessorTime - appBefore).TotalSeconds / seconds * 100;
        var browser = (ProcessStats.TreeCpuSeconds(browserPid) - browserBefore) / seconds * 100;
        return (app, browser);
    }

    /// <summary>Proportional set size of the browser's tree plus this program's working set.</summary>
    private static double MemoryMb(int root)
    {
        using var self = Process.GetCurrentProcess();
        return ProcessStats.TreePssMb(root) + self.WorkingSet64 / (1024.0 * 1024.0);
    }

    private static readonly Random Phase = new(7);

    /// <summary>A pause of 20 to 60 ms, so that changes land at every point of the browser's frame cycle.</summary>
    private static TimeSpan Jitter() => TimeSpan.FromMilliseconds(20 + Phase.NextDouble() * 40);

    /// <summary>One plug-in web view with a component that notes the page's click messages.</summary>
    private sealed class BenchView : IDisposable
    {
        private readonly SceneObject _object;
        /// <summary>
        /// 0 until a frame shows the awaited colour, then its publish timestamp; later frames leave
        /// it alone until ExpectPatch clears it.
        /// </summary>
        private long _patchSeenAt;
        /// <summary>
        /// -1 until the first ExpectPatch, then 0 for blue and 1 for red; below 0, OnPublished
        /// looks at no pixels.
        /// </summary>
        private int _expectRed = -1;

        public BenchView(EngineHost engine, DesktopWebViewFactory factory, string name)
        {
            _object = new SceneObject(name);
            Recorder = _object.AddComponent<BenchRecorder>();
            var texture = engine.Textures.Create(TEXTURE, TEXTURE);
            Plugin = (DesktopWebView)factory.Create(name, texture, WIDTH, HEIGHT, 0);
            Plugin.Decoder.FramePublished += OnPublished;
        }

        public DesktopWebView Plugin { get; }

        public BenchRecorder Recorder { get; }

        public bool Finished => Recorder.Finished;

        public long Published => Plugin.Decoder.PublishedFrames;

        public long PatchSeenAt => Volatile.Read(ref _patchSeenAt);

        /// <summary>When the JPEG of the frame that first showed the change arrived.</summary>
        public long PatchArrivedAt { get; private set; }

        public void Load(string url)
        {
            // Cleared before the load starts; the other way round, a quick finish would be wiped
            // out and LoadAll would wait in vain.
            Recorder.Finished = false;
            Plugin.LoadUrl(url);
        }

        public void ExpectPatch(bool red)
        {
            Volatile.Write(ref _patchSeenAt, 0);
            Volatile.Write(ref _expectRed, red ? 1 : 0);
        }

        public void Evaluate(string expression)
        {
            // Session is read only after Idle has completed. The second wait lasts until the
            // browser has answered, so the script has been run on return.
            Plugin.Idle().Wait();
            Plugin.Session!.SendAsync("Runtime.evaluate", new { expression, returnByValue = true }).Wait();
        }

        private void OnPublished(long arrivedAt, TextureFrame frame)
        {
            var expect = Volatile.Read(ref _expectRed);
            if (expect < 0 || Volatile.Read(ref _patchSeenAt) != 0)
            {
                return;
            }
            var centre = (frame.Height / 2 * frame.Width + frame.Width / 2) * 4;
            // Channels lie in RGBA order. The wide limits let red and blue altered by JPEG
            // through, and a frame between the two, such as (128, 0, 128), counts as neither.
            var isRed = frame.Pixels[centre] > 200 && frame.Pixels[centre + 2] < 60;
            var isBlue = frame.Pixels[centre + 2] > 200 && frame.Pixels[centre] < 60;
            if (expect == 1 ? isRed : isBlue)
            {
                // Written before the volatile write below, so a thread that sees _patchSeenAt set
                // also sees this time.
                PatchArrivedAt = arrivedAt;
                Volatile.Write(ref _patchSeenAt, Stopwatch.GetTimestamp());
            }
        }

        public void Dispose()
        {
            Plugin.Decoder.FramePublished -= OnPublished;
            Plugin.Destroy();
            SceneObject.Destroy(_object);
        }
    }

    public sealed class BenchRecorder : Component
    {
        private int _clicks;

        public bool Finished { get; set; }

        public int Clicks => Volatile.Read(ref _clicks);

        public long LastClickAt { get; private set; }

        public void HandleLoadFinished(string argument) => Finished = true;

        public void HandleMessage(string message)
        {
            if (message.Contains("\"CLICKED\"", StringComparison.Ordinal))
            {
                // Set before the counter rises, because MeasureClickLatency reads it as soon as it
                // sees the higher count.
                LastClickAt = Stopwatch.GetTimestamp();
                Interlocked.Increment(ref _clicks);
            }
        }
    }

    /// <summary>A page of the browser with nothing of the plug-in: its screencast is only counted and acknowledged.</summary>
    private sealed class BarePage
    {
        private readonly ChromiumBrowser _browser;
        private readonly string _targetId;
        private readonly DevToolsSession _session;
        /// <summary>
        /// Guards _frameShowing and _expectRed as a pair, so OnEvent cannot match a new waiter
        /// against the previous colour.
        /// </summary>
        private readonly object _gate = new();
        private long _frames;
        private TaskCompletionSource<long>? _frameShowing;
        private bool _expectRed;
        private TaskCompletionSource<long>? _clicked;

        private BarePage(ChromiumBrowser browser, string targetId, DevToolsSession session)
        {
            _browser = browser;
            _targetId = targetId;
            _session = session;
            _session.EventReceived += OnEvent;
        }

        public long Frames => Interlocked.Read(ref _frames);

        public static async Task<BarePage> OpenAsync(ChromiumBrowser browser, string url)
        {
            var (targetId, session) = await browser.CreatePageAsync(WIDTH, HEIGHT);
            var page = new BarePage(browser, targetId, session);
            await session.SendAsync("Page.enable");
            await session.SendAsync("Runtime.enable");
            // The name must be the one the PAGE script calls. It is added before navigating, so
            // the function exists when the page runs.
            await session.SendAsync("Runtime.addBinding", new { name = "benchClicked" });
            await session.SendAsync("Emulation.setDeviceMetricsOverride", new { width = WIDTH, height = HEIGHT, deviceScaleFactor = 1, mobile = false });
            var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            session.EventReceived += (method, _) =>
            {
                if (method == "Page.loadEventFired")
                {
                    loaded.TrySetResult();
                }
            };
            await session.SendAsync("Page.navigate", new { url });
            await loaded.Task.WaitAsync(TimeSpan.FromSeconds(30));
            // Starts only after the load and then runs until the page closes, so the frame count
            // and the change test use one stream.
            await session.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 80, maxWidth = WIDTH, maxHeight = HEIGHT, everyNthFrame = 1 });
            return page;
        }

        /// <summary>From the command to the arrival of the first frame that shows the change.</summary>
        public async Task<double> ChangeLatencyAsync(bool red)
        {
            // Continuations run elsewhere, so completing the task in OnEvent does not run the
            // caller's code on the thread that delivers events.
            var arrived = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_gate)
            {
                _expectRed = red;
                _frameShowing = arrived;
            }
            var start = Stopwatch.GetTimestamp();
            await _session.SendAsync("Runtime.evaluate", new { expression = $"setPatch('{(red ? "#ff0000" : "#0000ff")}')" });
            // The frame may come before the command's reply; the task is then already complete,
            // and its value is still the arrival time. After 10 seconds without a match this
            // throws a TimeoutException.
            var end = await arrived.Task.WaitAsync(TimeSpan.FromSeconds(10));
            return Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        }

        public async Task<double> ClickLatencyAsync(float x, float y)
        {
            var clicked = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            _clicked = clicked;
            var start = Stopwatch.GetTimestamp();
            // The three events go out in order without waiting for replies, so round trips do not
            // add to the figure. The press and the release together make the click.
            _ = _session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseMoved", x, y });
            _ = _session.SendAsync("Input.dispatchMouseEvent", new { type = "mousePressed", x, y, button = "left", buttons = 1, clickCount = 1 });
            _ = _session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseReleased", x, y, button = "left", buttons = 0, clickCount = 1 });
            var end = await clicked.Task.WaitAsync(TimeSpan.FromSeconds(10));
            return Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        }

        private void OnEvent(string method, JsonElement parameters)
        {
            if (method == "Page.screencastFrame")
            {
                // Stamped first, so the rest of the handler is left out of the latency. Every
                // frame is then acknowledged, as the browser holds back further frames otherwise.
                var now = Stopwatch.GetTimestamp();
                _ = _session.SendAsync("Page.screencastFrameAck", new { sessionId = parameters.GetProperty("sessionId").GetInt32() });
                Interlocked.Increment(ref _frames);
                TaskCompletionSource<long>? waiting;
                bool red;
                lock (_gate)
                {
                    (waiting, red) = (_frameShowing, _expectRed);
                }
                // Only while a change is awaited, and only an eighth of the picture: the frame's arrival time
                // is taken before looking, so the look costs the figure nothing.
                if (waiting != null && CentreIs(parameters.GetProperty("data").GetBytesFromBase64(), red))
                {
                    // Cleared before the waiter is released, since the caller may register its
                    // next change right after.
                    lock (_gate)
                    {
                        _frameShowing = null;
                    }
                    waiting.TrySetResult(now);
                }
            }
            else if (method == "Runtime.bindingCalled")
            {
                // PAGE calls its binding only on a click, so the method name is enough to go by. A
                // call with no click awaited has no effect.
                _clicked?.TrySetResult(Stopwatch.GetTimestamp());
            }
        }

        private static bool CentreIs(byte[] jpeg, bool red)
        {
            using var codec = SKCodec.Create(new MemoryStream(jpeg));
            // An eighth of 880 by 550 is about 110 by 69, and the patch still fills a fifth of it
            // each way, so the centre pixel lies well inside the patch.
            var size = codec.GetScaledDimensions(0.125f);
            using var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            codec.GetPixels(bitmap.Info, bitmap.GetPixels());
            var centre = bitmap.GetPixel(size.Width / 2, size.Height / 2);
            return red ? centre.Red > 200 && centre.Blue < 60 : centre.Blue > 200 && centre.Red < 60;
        }

        public void Close() => _browser.ClosePageAsync(_targetId, _session).Wait();
    }
}
