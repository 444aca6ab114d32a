using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Gantrel.Bench.App;

using Gantrel.Engine.Raylib;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// The desktop program from process start to the first frame on screen that shows the home page's text
/// and the chrome's bar as they look once settled, beside a bare Chromium from its process start to the
/// first screencast frame of the same page that shows the same text, runs alternating (a display is
/// started when there is none). A priming run of each side takes the settled pictures that the timed runs
/// are compared with; the first timed program run starts on a data folder of its own that no run used
/// before (the first-ever start). The earlier yardstick is kept beside the new one: the program's first
/// pixels of the home page's background and the bare page's first frame with that background.
/// Options: --program DIR (the folder of the program to start, such as the run command's ReadyToRun
/// build; the benchmark's own copy when not given).
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int RUNS = 5;
    private const int OLD_PATCH = 40;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);

    // The earlier yardstick: a patch off the middle of the screen inside the first window's page, where
    // it shows its background.
    private static readonly (int X, int Y) OLD_PATCH_OFFSET = (150, 130);

    // The home page's surface colour; neither the scene's dark background nor a blank white page.
    private static readonly (int R, int G, int B) HomeSurface = (0xEE, 0xF5, 0xF3);

    // Where the first browser window shows its page's heading and the chrome's buttons and first tab, in
    // pixels from the screen's middle (x right, y down), on the 1920 × 1080 screen the program fills.
    private static readonly ScreenPatch Heading = new(-430, -210, 480, 44);
    private static readonly ScreenPatch ChromeBar = new(-470, -326, 140, 88);

    // The bare page's heading, in its CSS pixels.
    private static readonly (int X, int Y, int Width, int Height) BareHeading = (20, 10, 540, 80);

    private static string _program = "";

    public string Name => "startup";

    public int Run(string[] args)
    {
        var i = Array.IndexOf(args, "--program");
        _program = Path.Combine(i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : AppContext.BaseDirectory, "Gantrel.Desktop.dll");
        if (!File.Exists(_program))
        {
            Console.Error.WriteLine($"{_program} does not exist.");
            return 2;
        }
        Console.WriteLine($"program: {_program}");
        using var display = VirtualDisplay.EnsureDisplay();
        var displayName = display?.Name ?? Environment.GetEnvironmentVariable("DISPLAY")!;
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-startup-").FullName;
        try
        {
            // Priming: the disk cache, and the settled pictures the timed runs look for.
            var programReference = ProgramSettledPicture(displayName, Path.Combine(folder, "priming"));
            var bareReference = BareSettledFrame(Path.Combine(folder, "bare-priming")).Result;

            var runs = new List<RunFigures>();
            for (var run = 1; run <= RUNS + 1; run++)
            {
                var program = ProgramToHome(displayName, Path.Combine(folder, "program"), programReference);
                var bare = BareToHome(Path.Combine(folder, "bare"), bareReference).Result;
                var figures = new RunFigures(program.TextMs, program.PixelsMs, program.RssMb, bare.TextMs, bare.PixelsMs);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {run}{(run == 1 ? " (first-ever start)" : "")}: program text {figures.ProgramText:0} ms (old yardstick {figures.ProgramPixels:0} ms, rss {figures.RssMb:0} MB), bare text {figures.BareText:0} ms (old yardstick {figures.BarePixels:0} ms)"));
                runs.Add(figures);
            }
            var first = runs[0];
            var timed = runs.Skip(1).ToList();
            var programText = Median(timed.Select(r => r.ProgramText));
            var bareText = Median(timed.Select(r => r.BareText));
            // One field a figure, so that more can be added.
            var fields = new List<string>
            {
                Field("to_home_text_p50_ms", programText, "0"),
                Field("bare_to_home_text_p50_ms", bareText, "0"),
                Field("ratio", programText / bareText, "0.00"),
                Field("first_start_ms", first.ProgramText, "0"),
                Field("first_start_ratio", first.ProgramText / first.BareText, "0.00"),
                Field("old_to_home_pixels_p50_ms", Median(timed.Select(r => r.ProgramPixels)), "0"),
                Field("old_bare_first_frame_p50_ms", Median(timed.Select(r => r.BarePixels)), "0"),
                Field("rss_mb", Median(timed.Select(r => r.RssMb)), "0"),
                StartupRestoreFigure.Measure(folder, RUNS, data => ProgramToHome(displayName, data, programReference).PixelsMs),
            };
            Console.WriteLine("startup: " + string.Join(" ", fields));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Field(string name, double value, string format) =>
        name + "=" + value.ToString(format, CultureInfo.InvariantCulture);

    private readonly record struct RunFigures(double ProgramText, double ProgramPixels, double RssMb, double BareText, double BarePixels);

    /// <summary>A rectangle of the screen, from its middle.</summary>
    private readonly record struct ScreenPatch(int X, int Y, int Width, int Height)
    {
        public (int X, int Y, int Width, int Height) On(int screenWidth, int screenHeight) =>
            (screenWidth / 2 + X, screenHeight / 2 + Y, Width, Height);
    }

    private sealed record ProgramPicture(byte[] Heading, byte[] ChromeBar);

    private static Process StartProgram(string displayName, string dataFolder)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(_program);
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(dataFolder);
        info.Environment["DISPLAY"] = displayName;
        var process = Process.Start(info) ?? throw new InvalidOperationException("The program did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Stop(Process process)
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
    }

    private static ProgramPicture CapturePicture(XScreenCapture screen)
    {
        var (width, height) = screen.ScreenSize;
        return new ProgramPicture(CapturePatch(screen, Heading.On(width, height)), CapturePatch(screen, ChromeBar.On(width, height)));
    }

    private static byte[] CapturePatch(XScreenCapture screen, (int X, int Y, int Width, int Height) patch) =>
        screen.Capture(null, patch.X, patch.Y, patch.Width, patch.Height).Rgba;

    /// <summary>The program's heading and chrome bar once its home page showed and then had time to settle.</summary>
    private static ProgramPicture ProgramSettledPicture(string displayName, string dataFolder)
    {
        using var screen = XScreenCapture.Open(displayName);
        var process = StartProgram(displayName, dataFolder);
        try
        {
            var clock = Stopwatch.StartNew();
            while (!ShowsHomeSurface(CaptureOldPatch(screen)))
            {
                if (process.HasExited || clock.Elapsed > Timeout)
                {
                    throw new TimeoutException("The program never showed its home page.");
                }
                Thread.Sleep(10);
            }
            Thread.Sleep(Settle);
            return CapturePicture(screen);
        }
        finally
        {
            Stop(process);
        }
    }

    private static byte[] CaptureOldPatch(XScreenCapture screen)
    {
        var (width, height) = screen.ScreenSize;
        return screen.Capture(null, width / 2 + OLD_PATCH_OFFSET.X, height / 2 + OLD_PATCH_OFFSET.Y, OLD_PATCH, OLD_PATCH).Rgba;
    }

    /// <summary>Starts the program and watches the screen until it shows the settled heading and chrome bar; also notes the earlier yardstick.</summary>
    private static (double TextMs, double PixelsMs, double RssMb) ProgramToHome(string displayName, string dataFolder, ProgramPicture reference)
    {
        using var screen = XScreenCapture.Open(displayName);
        var clock = Stopwatch.StartNew();
        var process = StartProgram(displayName, dataFolder);
        try
        {
            double? pixelsMs = null;
            while (true)
            {
                if (pixelsMs == null && ShowsHomeSurface(CaptureOldPatch(screen)))
                {
                    pixelsMs = clock.Elapsed.TotalMilliseconds;
                }
                if (pixelsMs != null)
                {
                    var picture = CapturePicture(screen);
                    if (Matches(picture.Heading, reference.Heading) && Matches(picture.ChromeBar, reference.ChromeBar))
                    {
                        var ms = clock.Elapsed.TotalMilliseconds;
                        return (ms, pixelsMs.Value, ResidentMb(process.Id));
                    }
                }
                if (process.HasExited || clock.Elapsed > Timeout)
                {
                    throw new TimeoutException("The program never showed its home page's text and chrome.");
                }
                Thread.Sleep(2);
            }
        }
        finally
        {
            Stop(process);
        }
    }

    /// <summary>The bare page's heading once it showed and then had time to settle.</summary>
    private static async Task<byte[]> BareSettledFrame(string profileFolder)
    {
        byte[]? last = null;
        await BareRun(profileFolder, (rgba, width, height, _) =>
        {
            last = HeadingOf(rgba, width, height);
            return false;
        }, Settle + TimeSpan.FromSeconds(2));
        return last ?? throw new TimeoutException("The bare browser never sent a frame of the home page.");
    }

    /// <summary>A browser of its own from its process start: the first frame with the settled heading, and the first with the home page's surface.</summary>
    private static async Task<(double TextMs, double PixelsMs)> BareToHome(string profileFolder, byte[] reference)
    {
        double? pixelsMs = null;
        double? textMs = null;
        await BareRun(profileFolder, (rgba, width, height, arrivedMs) =>
        {
            if (pixelsMs == null && CentreShowsHomeSurface(rgba, width, height))
            {
                pixelsMs = arrivedMs;
            }
            if (textMs == null && Matches(HeadingOf(rgba, width, height), reference))
            {
                textMs = arrivedMs;
            }
            return textMs != null && pixelsMs != null;
        }, Timeout);
        return (textMs ?? throw new TimeoutException("The bare browser never showed the home page's text."), pixelsMs ?? textMs.Value);
    }

    /// <summary>
    /// Launches a browser, opens the home page's file in a page and hands each decoded frame with the time
    /// of its arrival to <paramref name="frame"/> until it says it is done or the time is up.
    /// </summary>
    private static async Task BareRun(string profileFolder, Func<byte[], int, int, double, bool> frame, TimeSpan limit)
    {
        var pages = Path.Combine(AppContext.BaseDirectory, "pages");
        var homeUrl = ViewportAddress.ToFileUrl("viewport://home", pages);
        var path = BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"));
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var gate = new object();
        var clock = Stopwatch.StartNew();
        await using var browser = await ChromiumBrowser.LaunchAsync(path, profileFolder, null, CancellationToken.None);
        var (_, session) = await browser.CreatePageAsync(962, 550);
        session.EventReceived += (method, parameters) =>
        {
            if (method != "Page.screencastFrame")
            {
                return;
            }
            var at = clock.Elapsed.TotalMilliseconds;
            _ = session.SendAsync("Page.screencastFrameAck", new { sessionId = parameters.GetProperty("sessionId").GetInt32() });
            using var bitmap = SKBitmap.Decode(parameters.GetProperty("data").GetBytesFromBase64());
            using var rgba = bitmap.Copy(SKColorType.Rgba8888);
            lock (gate)
            {
                if (!done.Task.IsCompleted && frame(rgba.Bytes, rgba.Width, rgba.Height, at))
                {
                    done.TrySetResult();
                }
            }
        };
        await session.SendAsync("Page.enable");
        await session.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 80, everyNthFrame = 1 });
        await session.SendAsync("Page.navigate", new { url = homeUrl });
        await Task.WhenAny(done.Task, Task.Delay(limit));
        browser.Kill();
    }

    private static byte[] HeadingOf(byte[] rgba, int width, int height)
    {
        var (x0, y0, w, h) = BareHeading;
        var patch = new byte[w * h * 4];
        for (var y = 0; y < h && y0 + y < height; y++)
        {
            var length = Math.Min(w, width - x0) * 4;
            Array.Copy(rgba, ((y0 + y) * width + x0) * 4, patch, y * w * 4, length);
        }
        return patch;
    }

    /// <summary>Whether nearly every pixel is close to the reference's: text antialiased the same, a caret or a cursor allowed.</summary>
    private static bool Matches(byte[] patch, byte[] reference)
    {
        if (patch.Length != reference.Length)
        {
            return false;
        }
        var pixels = patch.Length / 4;
        var off = 0;
        for (var i = 0; i < patch.Length; i += 4)
        {
            if (Math.Abs(patch[i] - reference[i]) > 32 || Math.Abs(patch[i + 1] - reference[i + 1]) > 32 || Math.Abs(patch[i + 2] - reference[i + 2]) > 32)
            {
                off++;
            }
        }
        return off <= pixels * 0.03;
    }

    private static bool ShowsHomeSurface(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (Near(rgba[i], rgba[i + 1], rgba[i + 2], 6))
            {
                return true;
            }
        }
        return false;
    }

    private static bool CentreShowsHomeSurface(byte[] rgba, int width, int height)
    {
        for (var y = height / 2 - OLD_PATCH / 2; y < height / 2 + OLD_PATCH / 2; y++)
        {
            for (var x = width / 2 - OLD_PATCH / 2; x < width / 2 + OLD_PATCH / 2; x++)
            {
                var i = (y * width + x) * 4;
                if (Near(rgba[i], rgba[i + 1], rgba[i + 2], 8))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool Near(int r, int g, int b, int tolerance) =>
        Math.Abs(r - HomeSurface.R) <= tolerance && Math.Abs(g - HomeSurface.G) <= tolerance && Math.Abs(b - HomeSurface.B) <= tolerance
        // Pure white is a page not painted yet, never the surface.
        && !(r == 255 && g == 255 && b == 255);

    private static double ResidentMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
            }
        }
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[(sorted.Count - 1) / 2];
    }
}
