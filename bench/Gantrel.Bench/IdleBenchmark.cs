using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Gantrel.Bench;

using Gantrel.Bench.Program;
using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// What the browser costs while nobody uses it: the desktop program with three windows, each showing a
/// static page (opened and typed in as a user does, then left untouched), and beside it in the same
/// moments a bare Chromium showing the same three pages with their screencasts running, as the web views
/// would have them, in a browser with none of the program's flags. CPU is the share of one core of each
/// process tree over the window; memory the proportional set size of each tree (each page of memory
/// that processes share split between them), and, as before, the program tree's resident sets added up.
/// Options: --seconds N (measured window, 30), --settle N (seconds after start before measuring, 6),
/// --no-immersive (the program's pages get no immersive runtime), --program DIR (the folder of the
/// program to start; the build in the repository when not given).
/// </summary>
public sealed class IdleBenchmark : IBenchmark
{
    private const int WIDTH = 880;
    private const int HEIGHT = 550;

    /// <summary>
    /// Has no script, animation or outside resource, so the page itself gives neither browser a
    /// reason to redraw.
    /// </summary>
    private const string PAGE = """
        <!DOCTYPE html><html><head><style>
          html,body{margin:0;height:100%;background:#f4f1e8;font:24px sans-serif}
          main{padding:40px}
        </style></head><body><main><h1>A static page</h1><p>Nothing on this page moves.</p></main></body></html>
        """;

    public string Name => "idle";

    public int Run(string[] args)
    {
        var seconds = Option(args, "--seconds", 30);
        var settle = Option(args, "--settle", 6);
        var program = ProgramBench.ProgramFolder(args) is { } programFolder ? Path.Combine(programFolder, "Gantrel.Desktop.dll") : DesktopProgramPath();
        if (program == null)
        {
            Console.Error.WriteLine("The desktop program is not built; run: dotnet build -c Release Gantrel.slnx");
            return 1;
        }
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-idle-").FullName;
        Log.WriteToConsole = false;
        using var display = VirtualDisplay.EnsureDisplay();
        using var engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = folder });
        using var server = new BenchWebServer();
        server.AddPage("/static.html", PAGE);
        var browser = ChromiumBrowser.LaunchAsync(
            BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH")), Path.Combine(folder, "bare"), null, CancellationToken.None).Result;
        Process? desktop = null;
        var pages = new List<BareStaticPage>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                pages.Add(BareStaticPage.OpenAsync(browser, server.Url("/static.html")).Result);
            }

            if (args.Contains("--no-immersive"))
            {
                Directory.CreateDirectory(Path.Combine(folder, "desktop"));
                File.WriteAllText(Path.Combine(folder, "desktop", "settings.json"), "{\"immersive\": {\"enabled\": false}}");
            }
            desktop = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { program, "--data", Path.Combine(folder, "desktop") },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            }) ?? throw new InvalidOperationException("The desktop program could not be started.");
            desktop.OutputDataReceived += (_, _) => { };
            desktop.ErrorDataReceived += (_, _) => { };
            desktop.BeginOutputReadLine();
            desktop.BeginErrorReadLine();
            Console.WriteLine($"desktop program {program} (pid {desktop.Id}) on display {Environment.GetEnvironmentVariable("DISPLAY")}; bare Chromium pid {browser.ProcessId}");
            OpenThreeStaticWindows(desktop, server.Url("/static.html"));
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            if (desktop.HasExited)
            {
                Console.Error.WriteLine($"The desktop program ended early with code {desktop.ExitCode}.");
                return 1;
            }

            var framesBefore = pages.Sum(p => p.Frames);
            var appBefore = ProcessStats.TreeCpuSeconds(desktop.Id);
            var ownBefore = ProcessStats.CpuSeconds(desktop.Id);
            var bareBefore = ProcessStats.TreeCpuSeconds(browser.ProcessId);
            var clock = Stopwatch.StartNew();
            var rss = 0.0;
            var pss = 0.0;
            var barePss = 0.0;
            while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
            {
                Thread.Sleep(500);
                rss = Math.Max(rss, ProcessStats.TreeRssMb(desktop.Id));
                pss = Math.Max(pss, ProcessStats.TreePssMb(desktop.Id));
                barePss = Math.Max(barePss, ProcessStats.TreePssMb(browser.ProcessId));
            }
            var elapsed = clock.Elapsed.TotalSeconds;
            var app = (ProcessStats.TreeCpuSeconds(desktop.Id) - appBefore) / elapsed * 100;
            var own = (ProcessStats.CpuSeconds(desktop.Id) - ownBefore) / elapsed * 100;
            var bare = (ProcessStats.TreeCpuSeconds(browser.ProcessId) - bareBefore) / elapsed * 100;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"over {elapsed:0.0} s: bare screencast frames={pages.Sum(p => p.Frames) - framesBefore}, goal cpu_pct <= {1.1 * bare + 1:0.00}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"desktop program {own:0.00} % of a core itself, {app - own:0.00} % in the browser it started"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle: cpu_pct={app:0.00} bare_cpu_pct={bare:0.00} ratio={(bare > 0 ? app / bare : double.PositiveInfinity):0.00} pss_mb={pss:0} bare_pss_mb={barePss:0} rss_mb={rss:0}"));
            return 0;
        }
        catch (BrowserNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            if (desktop != null)
            {
                ProcessStats.KillTree(desktop);
                desktop.Dispose();
            }
            foreach (var page in pages)
            {
                page.Close();
            }
            browser.Kill();
            browser.DisposeAsync().AsTask().Wait();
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
    /// Shows the page in the first window and in two more opened with Ctrl+N: each new window's address
    /// bar takes the focus by itself, so the address is typed straight in.
    /// </summary>
    private static void OpenThreeStaticWindows(Process desktop, string url)
    {
        var clock = Stopwatch.StartNew();
        string window;
        while (!ProgramProcess.Xdotool(out window, "search", "--pid", desktop.Id.ToString()) || window.Length == 0)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException("The program's window did not appear.");
            }
            Thread.Sleep(100);
        }
        window = window.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // Keys go to the window under the pointer: it rests in a corner where no browser window is.
        ProgramProcess.Xdotool(out _, "mousemove", "--window", window, "20", "700");
        Thread.Sleep(5000);
        for (var i = 0; i < 3; i++)
        {
            if (i > 0)
            {
                ProgramProcess.Xdotool(out _, "keydown", "ctrl");
                Thread.Sleep(80);
                ProgramProcess.Xdotool(out _, "key", "n");
                Thread.Sleep(80);
                ProgramProcess.Xdotool(out _, "keyup", "ctrl");
                Thread.Sleep(3000);
            }
            ProgramProcess.Xdotool(out _, "type", "--delay", "30", url.Replace("http://", "", StringComparison.Ordinal));
            ProgramProcess.Xdotool(out _, "key", "Return");
            Thread.Sleep(2000);
        }
    }

    /// <summary>The built desktop program next to this benchmark's build, of the same configuration.</summary>
    private static string? DesktopProgramPath()
    {
        // bench/Gantrel.Bench/bin/CONFIG/TFM/ → src/Gantrel.Desktop/bin/CONFIG/TFM/Gantrel.Desktop.dll
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent?.Name;
        // Five steps up from the framework folder: configuration, bin, Gantrel.Bench, bench,
        // repository. Moving the project or changing its output layout breaks this count.
        var repository = output.Parent?.Parent?.Parent?.Parent?.Parent;
        if (repository == null || configuration == null)
        {
            return null;
        }
        var path = Path.Combine(repository.FullName, "src", "Gantrel.Desktop", "bin", configuration, framework, "Gantrel.Desktop.dll");
        return File.Exists(path) ? path : null;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        // The fallback also covers a name without a value, text that is no integer, and values
        // below 1: "--seconds 0" measures for 30 seconds.
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) && value > 0 ? value : fallback;
    }

    /// <summary>A page of the bare browser with its screencast running; frames are acknowledged and dropped.</summary>
    private sealed class BareStaticPage
    {
        private readonly ChromiumBrowser _browser;
        private readonly string _targetId;
        private readonly DevToolsSession _session;
        /// <summary>
        /// Raised by the session's event handler while the benchmark's thread reads it, hence the
        /// Interlocked access on both sides.
        /// </summary>
        private long _frames;

        private BareStaticPage(ChromiumBrowser browser, string targetId, DevToolsSession session)
        {
            _browser = browser;
            _targetId = targetId;
            _session = session;
            // Subscribed before any command is sent, so the first screencast frame is already
            // counted and acknowledged.
            _session.EventReceived += OnEvent;
        }

        public long Frames => Interlocked.Read(ref _frames);

        public static async Task<BareStaticPage> OpenAsync(ChromiumBrowser browser, string url)
        {
            var (targetId, session) = await browser.CreatePageAsync(WIDTH, HEIGHT);
            var page = new BareStaticPage(browser, targetId, session);
            await session.SendAsync("Page.enable");
            await session.SendAsync("Emulation.setDeviceMetricsOverride", new { width = WIDTH, height = HEIGHT, deviceScaleFactor = 1, mobile = false });
            // Runs the rest of OpenAsync outside the event callback that completes it, which would
            // otherwise be held up by the commands that follow.
            var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Attached before navigating, since a page this small could finish loading before a
            // later subscription.
            session.EventReceived += (method, _) =>
            {
                if (method == "Page.loadEventFired")
                {
                    loaded.TrySetResult();
                }
            };
            await session.SendAsync("Page.navigate", new { url });
            await loaded.Task.WaitAsync(TimeSpan.FromSeconds(30));
            // Asks for each frame, with the size limited to that of the page, so the picture needs
            // no scaling down.
            await session.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 80, maxWidth = WIDTH, maxHeight = HEIGHT, everyNthFrame = 1 });
            return page;
        }

        private void OnEvent(string method, JsonElement parameters)
        {
            if (method == "Page.screencastFrame")
            {
                // Chromium holds back further frames until earlier ones are acknowledged, so
                // without this the screencast would stall. The reply is not awaited, to keep the
                // event handler short.
                _ = _session.SendAsync("Page.screencastFrameAck", new { sessionId = parameters.GetProperty("sessionId").GetInt32() });
                Interlocked.Increment(ref _frames);
            }
        }

        /// <summary>
        /// Waits at most five seconds, so an unresponsive browser cannot hold up the rest of the
        /// cleanup.
        /// </summary>
        public void Close()
        {
            try
            {
                _browser.ClosePageAsync(_targetId, _session).Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // The browser went first; it is killed with the factory anyway.
            }
        }
    }
}
