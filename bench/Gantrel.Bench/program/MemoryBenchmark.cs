using System.Globalization;

namespace Gantrel.Bench.Program;

using Gantrel.Engine.Raylib;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// Memory of the program with 1, 5 and 20 tabs (opened with Ctrl+T, each on the home page), the
/// proportional set size of its whole process tree; beside it a bare browser with 1, 5 and 20 pages
/// showing the same home page. The figures per tab are the growth from 1 to 20, divided by 19.
/// Options: --program DIR (the folder of the program to start; the benchmark's own copy when not given).
/// </summary>
public sealed class MemoryBenchmark : IBenchmark
{
    private static readonly int[] Counts = [1, 5, 20];

    public string Name => "memory";

    public int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-memory-").FullName;
        Log.WriteToConsole = false;
        using var display = VirtualDisplay.EnsureDisplay();
        using var server = new BenchWebServer();
        try
        {
            var program = new List<double>();
            using (var desktop = ProgramProcess.Start(Path.Combine(folder, "program"), server.Url(""), ProgramBench.ProgramFolder(args)))
            {
                Thread.Sleep(8000);
                var tabs = 1;
                foreach (var count in Counts)
                {
                    while (tabs < count)
                    {
                        desktop.Chord("ctrl", "t");
                        Thread.Sleep(700);
                        tabs++;
                    }
                    Thread.Sleep(4000);
                    program.Add(ProcessStats.TreePssMb(desktop.ProcessId));
                }
            }

            // The same page on both sides: the home page's file, in a browser with none of the program's flags.
            var bare = new List<double>();
            var homeUrl = ViewportAddress.ToFileUrl("viewport://home", Path.Combine(AppContext.BaseDirectory, "pages"));
            var path = BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"));
            var browser = ChromiumBrowser.LaunchAsync(path, Path.Combine(folder, "bare"), null, CancellationToken.None).Result;
            try
            {
                var pages = 0;
                foreach (var count in Counts)
                {
                    while (pages < count)
                    {
                        var (_, session) = browser.CreatePageAsync(880, 550).Result;
                        session.SendAsync("Page.navigate", new { url = homeUrl }).Wait();
                        pages++;
                    }
                    Thread.Sleep(4000);
                    bare.Add(ProcessStats.TreePssMb(browser.ProcessId));
                }
            }
            finally
            {
                browser.Kill();
                browser.DisposeAsync().AsTask().Wait();
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"program tree PSS: {string.Join(", ", Counts.Select((c, i) => $"{c} tabs {program[i]:0} MB"))}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare browser tree PSS: {string.Join(", ", Counts.Select((c, i) => $"{c} pages {bare[i]:0} MB"))}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory: per_tab_mb={(program[^1] - program[0]) / 19:0.0} bare_per_page_mb={(bare[^1] - bare[0]) / 19:0.0}"));
            return 0;
        }
        catch (BrowserNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
