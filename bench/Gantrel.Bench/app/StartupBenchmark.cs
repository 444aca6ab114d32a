using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Gantrel.Bench.App;

using Gantrel.Engine.Raylib;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// The desktop program from process start to the first frame on screen that shows the home page's
/// pixels, beside a bare Chromium from its start to its first screencast frame of the same page,
/// runs alternating (a display is started when there is none); and the program's resident memory then.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int RUNS = 5;
    private const int PATCH = 40;

    // Off the middle of the screen, where the pointer and its cursor rest, but inside the first window's page.
    private static readonly (int X, int Y) PATCH_OFFSET = (150, 60);
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    // The home page's surface colour; neither the scene's dark background nor a blank white page.
    private static readonly (int R, int G, int B) HomeSurface = (0xEE, 0xF5, 0xF3);

    public string Name => "startup";

    public int Run(string[] args)
    {
        using var display = VirtualDisplay.EnsureDisplay();
        var displayName = display?.Name ?? Environment.GetEnvironmentVariable("DISPLAY")!;
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-startup-").FullName;
        try
        {
            var program = new List<double>();
            var bare = new List<double>();
            var rss = new List<double>();
            // The first run of each warms the disk cache and the profiles; it is not counted.
            for (var run = 0; run <= RUNS; run++)
            {
                var (ms, rssMb) = ProgramToHomePixels(displayName, Path.Combine(folder, "program"));
                var bareMs = BareChromiumToFirstFrame(Path.Combine(folder, "bare")).Result;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}: program {ms:0} ms (rss {rssMb:0} MB), bare {bareMs:0} ms"));
                if (run > 0)
                {
                    program.Add(ms);
                    bare.Add(bareMs);
                    rss.Add(rssMb);
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup: to_home_pixels_p50_ms={Median(program):0} bare_chromium_first_frame_p50_ms={Median(bare):0} rss_mb={Median(rss):0}"));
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

    /// <summary>Starts the program and watches a patch near the middle of the screen, where its first window shows its page.</summary>
    private static (double Ms, double RssMb) ProgramToHomePixels(string displayName, string dataFolder)
    {
        using var screen = XScreenCapture.Open(displayName);
        var (screenWidth, screenHeight) = screen.ScreenSize;
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gantrel.Desktop.dll"));
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(dataFolder);
        info.Environment["DISPLAY"] = displayName;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The program did not start.");
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
        process.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            while (true)
            {
                var patch = screen.Capture(null, screenWidth / 2 + PATCH_OFFSET.X, screenHeight / 2 + PATCH_OFFSET.Y, PATCH, PATCH);
                if (ShowsHome(patch.Rgba))
                {
                    var ms = clock.Elapsed.TotalMilliseconds;
                    return (ms, ResidentMb(process.Id));
                }
                if (process.HasExited || clock.Elapsed > Timeout)
                {
                    throw new TimeoutException($"The program never showed its home page. Its output:\n{string.Join("\n", output)}");
                }
                Thread.Sleep(2);
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
    }

    /// <summary>Launches a browser of its own and opens the home page's file in it; its first frame showing the page ends the clock.</summary>
    private static async Task<double> BareChromiumToFirstFrame(string profileFolder)
    {
        var pages = Path.Combine(AppContext.BaseDirectory, "pages");
        var homeUrl = ViewportAddress.ToFileUrl("viewport://home", pages);
        var path = BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"));
        var clock = Stopwatch.StartNew();
        await using var browser = await ChromiumBrowser.LaunchAsync(path, profileFolder, null, CancellationToken.None);
        var (_, session) = await browser.CreatePageAsync(962, 550);
        var shown = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        session.EventReceived += (method, parameters) =>
        {
            if (method != "Page.screencastFrame")
            {
                return;
            }
            var at = clock.Elapsed.TotalMilliseconds;
            _ = session.SendAsync("Page.screencastFrameAck", new { sessionId = parameters.GetProperty("sessionId").GetInt32() });
            if (JpegShowsHome(parameters.GetProperty("data").GetBytesFromBase64()))
            {
                shown.TrySetResult(at);
            }
        };
        await session.SendAsync("Page.enable");
        await session.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 80, everyNthFrame = 1 });
        await session.SendAsync("Page.navigate", new { url = homeUrl });
        var ms = await shown.Task.WaitAsync(Timeout);
        browser.Kill();
        return ms;
    }

    private static bool ShowsHome(byte[] rgba)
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

    private static bool JpegShowsHome(byte[] jpeg)
    {
        using var bitmap = SKBitmap.Decode(jpeg);
        for (var y = bitmap.Height / 2 - PATCH / 2; y < bitmap.Height / 2 + PATCH / 2; y++)
        {
            for (var x = bitmap.Width / 2 - PATCH / 2; x < bitmap.Width / 2 + PATCH / 2; x++)
            {
                var c = bitmap.GetPixel(x, y);
                if (Near(c.Red, c.Green, c.Blue, 8))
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

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[(sorted.Count - 1) / 2];
    }
}
