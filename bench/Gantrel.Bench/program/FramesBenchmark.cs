using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Gantrel.Bench.Program;

using Gantrel.Desktop;
using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.Immersive;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Windowing;

/// <summary>
/// The program's scene with six browser windows, each showing a page that animates without pause, in the
/// real window with the frame cap off: the time of each scene frame (input, components, uploads, drawing;
/// only steps that draw count) and the texture uploads a second; beside it, in the same run, a bare page
/// of the same browser per window showing the same animation, counting the frames its screencast delivers
/// once the program's own pages have stopped streaming. The same windows are measured drawn curved round
/// the viewer too, taking turns with the flat ones within the run.
/// Options: --seconds N (measured window, 10), --no-immersive (pages get no immersive runtime).
/// </summary>
public sealed class FramesBenchmark : IBenchmark
{
    private const int WINDOWS = 6;

    /// <summary>Slices of the measured time each of flat and curved windows gets, taking turns.</summary>
    private const int SLICES = 10;

    /// <summary>
    /// The box moves on every animation frame, so the page keeps producing new frames. Its left
    /// edge is 50 + 40 * sin(t / 300) percent: it swings between 10% and 90%, once in about 1.9
    /// seconds.
    /// </summary>
    public const string ANIMATED_PAGE = """
        <!doctype html><html><head><title>Animated</title><style>
          html,body{margin:0;height:100%;background:#203040;overflow:hidden}
          #box{position:absolute;top:40%;width:120px;height:120px;background:#e0a030}
        </style></head><body><div id="box"></div><script>
          const box = document.getElementById('box');
          function step(t) { box.style.left = (50 + 40 * Math.sin(t / 300)) + '%'; requestAnimationFrame(step); }
          requestAnimationFrame(step);
        </script></body></html>
        """;

    public string Name => "frames";

    public int Run(string[] args)
    {
        var seconds = ProgramBench.Option(args, "--seconds", 10);
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-frames-").FullName;
        Log.WriteToConsole = false;
        using var display = VirtualDisplay.EnsureDisplay();
        using var server = new BenchWebServer();
        server.AddPage("/animated.html", ANIMATED_PAGE);
        var backend = new RaylibBackend(new RaylibBackendOptions { VSync = false, MaxFramesPerSecond = 0 });
        using var engine = EngineHost.Create(new EngineOptions { PersistentDataPath = folder }, backend);
        engine.Scheduler.BindToCurrentThread();
        backend.Open(engine);
        // "--no-immersive": pages get no immersive runtime, to see what it costs pages that never use it.
        var immersive = new ImmersiveSettings { Enabled = !args.Contains("--no-immersive") };
        using var plugins = DesktopComposition.Build(new DesktopOptions { DataFolder = folder }, server.Url(""), immersive);
        try
        {
            var views = ProgramBench.OpenWindows(engine, WINDOWS);
            foreach (var view in views)
            {
                view.LoadUrl(server.Url("/animated.html"));
            }
            ProgramBench.Pause(engine, TimeSpan.FromSeconds(4));

            var textures = views.Select(v => v.Viewport.ViewportTexture.GetNativeTexturePtr()).ToList();
            long Published() => textures.Sum(t => engine.Textures.PublishedCount(t));
            // Flat and curved windows take turns in short slices, so that whatever else changes over the run
            // (the machine's other load, the pages, the collector) weighs on both alike: measured one after
            // the other, a second flat measurement came out 13 % slower than the first in a trial.
            var windowManager = engine.Scene.FindAll<WindowManager>().Single();
            var flat = new Measurement();
            var curved = new Measurement();
            for (var slice = 0; slice < 2 * SLICES; slice++)
            {
                var curve = slice % 2 == 1;
                windowManager.CurvedWindows = curve;
                (curve ? curved : flat).Measure(engine, TimeSpan.FromSeconds((double)seconds / SLICES), Published);
            }
            windowManager.CurvedWindows = false;
            var times = flat.Times;
            var elapsed = flat.Seconds;
            var uploadsPerSecond = flat.Published / flat.Seconds;
            var cpuPerFrame = flat.CpuPerFrame;
            var curvedTimes = curved.Times;
            var curvedCpuPerFrame = curved.CpuPerFrame;

            var factory = (DesktopWebViewFactory)plugins;
            var browser = factory.GetBrowserAsync().Result;
            // The bare pages are counted alone: the program's six screencasts stop first.
            factory.GloballyDisableViewUpdates();
            ProgramBench.Pause(engine, TimeSpan.FromSeconds(1));
            var bareFps = BareFramesPerSecond(browser, server.Url("/animated.html"), seconds);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{times.Count} scene frames drawn in {elapsed:0.0} s ({times.Count / elapsed:0} fps, frame cap off), mean {times.Average():0.00} ms, max {times.Max():0.00} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare: {WINDOWS} pages of the same browser screencast {bareFps:0.0} frames a second in all; the program published {uploadsPerSecond:0.0} a second"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames: windows={WINDOWS} frame_p50_ms={Percentiles.Of(times, 50):0.00} frame_p99_ms={Percentiles.Of(times, 99):0.00} cpu_ms_per_frame={cpuPerFrame:0.00} uploads_per_s={uploadsPerSecond:0.0} bare_fps={bareFps:0.0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames: windows={WINDOWS} curved=1 frame_p50_ms={Percentiles.Of(curvedTimes, 50):0.00} frame_p99_ms={Percentiles.Of(curvedTimes, 99):0.00} cpu_ms_per_frame={curvedCpuPerFrame:0.00}"));
            return 0;
        }
        catch (BrowserNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            BrowserFixtureCleanup(folder);
        }
    }

    /// <summary>Scene frames measured in slices of a run: their times, the CPU time of the process, the page frames published.</summary>
    private sealed class Measurement
    {
        public List<double> Times { get; } = new();

        public double Seconds { get; private set; }

        public long Published { get; private set; }

        private TimeSpan _cpu;

        public double CpuPerFrame => _cpu.TotalMilliseconds / Math.Max(1, Times.Count);

        public void Measure(EngineHost engine, TimeSpan duration, Func<long> published)
        {
            var publishedBefore = published();
            // The process's CPU time covers the rasteriser's threads and the decoding as well: less at the
            // mercy of other load on the machine than the wall-clock frame times.
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < duration)
            {
                var drawn = engine.DrawnFrameCount;
                var start = Stopwatch.GetTimestamp();
                engine.Step();
                // A step in which nothing changed draws nothing: only the frames drawn are scene frames.
                if (engine.DrawnFrameCount > drawn)
                {
                    Times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
            Seconds += clock.Elapsed.TotalSeconds;
            _cpu += Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            Published += published() - publishedBefore;
        }
    }

    /// <summary>Frames a second that bare pages of the browser, one per window, deliver for the same page.</summary>
    private static double BareFramesPerSecond(ChromiumBrowser browser, string url, int seconds)
    {
        var pages = new List<(string Target, DevToolsSession Session)>();
        var frames = 0;
        // The event handlers read this flag while this method sleeps and sets it, which is why it
        // and the frame count go through Volatile and Interlocked.
        var counting = false;
        for (var i = 0; i < WINDOWS; i++)
        {
            var (target, session) = browser.CreatePageAsync(880, 550).Result;
            session.EventReceived += (method, parameters) =>
            {
                if (method != "Page.screencastFrame")
                {
                    return;
                }
                if (Volatile.Read(ref counting))
                {
                    Interlocked.Increment(ref frames);
                }
                // Each frame is acknowledged, counted or not, because the browser holds back
                // further frames until earlier ones are acknowledged. The reply is not waited for,
                // so the handler returns at once.
                _ = session.SendAsync("Page.screencastFrameAck", new { sessionId = parameters.GetProperty("sessionId").GetInt32() });
            };
            session.SendAsync("Page.enable").Wait();
            session.SendAsync("Page.navigate", new { url }).Wait();
            pages.Add((target, session));
        }
        Thread.Sleep(1000);
        foreach (var (_, session) in pages)
        {
            // A screencast asked for while the page moves to its site's renderer is refused: asked again.
            for (var attempt = 0; ; attempt++)
            {
                // Wait wraps a refusal in an AggregateException. Ten refusals are retried 300 ms
                // apart, about 3 seconds a page; the eleventh leaves the loop as an exception.
                try
                {
                    session.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 80, maxWidth = 880, maxHeight = 550, everyNthFrame = 1 }).Wait();
                    break;
                }
                catch (AggregateException) when (attempt < 10)
                {
                    Thread.Sleep(300);
                }
            }
        }
        Thread.Sleep(2000);
        Volatile.Write(ref counting, true);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref counting, false);
        // All pages add to one count: 3,600 frames in 10 seconds give 360, or 60 for each of six
        // pages.
        var fps = Volatile.Read(ref frames) / clock.Elapsed.TotalSeconds;
        foreach (var (target, session) in pages)
        {
            browser.ClosePageAsync(target, session).Wait();
        }
        return fps;
    }

    private static void BrowserFixtureCleanup(string folder)
    {
        // Called from Run's finally block, which runs before the using declarations above it
        // dispose the engine and the plugins, so files in the folder may still be in use. A failed
        // delete leaves the folder behind and does not change the exit code.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
