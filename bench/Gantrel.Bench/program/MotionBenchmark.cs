using System.Diagnostics;
using System.Globalization;

namespace Gantrel.Bench.Program;

using Gantrel.Engine.Raylib;
using Gantrel.Engine.Services;

/// <summary>
/// Motion to photon: the program as a user starts it, the head turned by moving the mouse with the right
/// button held (X input made by the server), timed from the motion to the first frame on screen that
/// shows the scene turned: a row of the screen through the first window, read back until it changes.
/// The turns go left and right by turns so that the window stays in view; rounds start at random moments
/// so that they fall anywhere in the program's frame. Options: --rounds N (60), --program DIR (the folder
/// of the program to start; the benchmark's own copy when not given).
/// </summary>
public sealed class MotionBenchmark : IBenchmark
{
    private const int STEP_PIXELS = 12;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    public string Name => "motion";

    public int Run(string[] args)
    {
        var rounds = ProgramBench.Option(args, "--rounds", 60);
        var programFolder = ProgramBench.ProgramFolder(args);
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-motion-").FullName;
        Log.WriteToConsole = false;
        using var display = VirtualDisplay.EnsureDisplay();
        var displayName = display?.Name ?? Environment.GetEnvironmentVariable("DISPLAY")!;
        using var server = new BenchWebServer();
        try
        {
            using var program = ProgramProcess.Start(Path.Combine(folder, "program"), server.Url(""), programFolder);
            using var screen = XScreenCapture.Open(displayName);
            using var input = XTestInput.Open(displayName);
            var (width, height) = screen.ScreenSize;
            // The home page and the chrome settle.
            Thread.Sleep(6000);
            // In the program's window (the whole 1920 × 1080 screen) but beside and below the browser
            // window, where a press starts no drag of anything.
            var (x, y) = (width / 2 - 540, height / 2 + 300);
            input.MoveTo(x, y);
            Thread.Sleep(300);
            input.Button(3, pressed: true);
            Thread.Sleep(300);

            var random = new Random(30);
            var times = new List<double>();
            var missed = 0;
            for (var round = 0; round < rounds; round++)
            {
                Thread.Sleep(40 + random.Next(40));
                var before = Row(screen, width, height);
                x += round % 2 == 0 ? STEP_PIXELS : -STEP_PIXELS;
                var clock = Stopwatch.StartNew();
                input.MoveTo(x, y);
                while (Row(screen, width, height).AsSpan().SequenceEqual(before))
                {
                    if (clock.Elapsed > Timeout)
                    {
                        missed++;
                        break;
                    }
                }
                if (clock.Elapsed <= Timeout)
                {
                    times.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
            input.Button(3, pressed: false);
            if (times.Count == 0)
            {
                Console.Error.WriteLine("No head turn ever showed on the screen.");
                return 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{times.Count} head turns of {STEP_PIXELS} px shown, {missed} never; mean {times.Average():0.0} ms, max {times.Max():0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"motion: to_photon_p50_ms={Percentiles.Of(times, 50):0.0} to_photon_p99_ms={Percentiles.Of(times, 99):0.0} rounds={times.Count}"));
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

    /// <summary>A row of the program's window a little above its middle, across the first browser window and the scene around it.</summary>
    private static byte[] Row(XScreenCapture screen, int width, int height) =>
        screen.Capture(null, width / 2 - 620, height / 2 - 108, 1240, 2).Rgba;
}
