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
/// of a small static page. The figures per tab are the growth from 1 to 20, divided by 19.
/// </summary>
public sealed class MemoryBenchmark : IBenchmark
{
    private const string PAGE = "<!doctype html><html><head><title>Page</title></head><body><h1>A page</h1><p>Text.</p></body></html>";
    private static readonly int[] Counts = [1, 5, 20];

    public string Name => "memory";

    public int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-memory-").FullName;
        Log.WriteToConsole = false;
        using var display = VirtualDisplay.EnsureDisplay();
        using var server = new BenchWebServer();
        server.AddPage("/page.html", PAGE);
        try
        {
            var program = new List<double>();
            using (var desktop = ProgramProcess.Start(Path.Combine(folder, "program"), server.Url("")))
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

            var bare = new List<double>();
            using (var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = Path.Combine(folder, "bare") }))
            {
                var browser = factory.GetBrowserAsync().Result;
                var pages = 0;
                foreach (var count in Counts)
                {
                    while (pages < count)
                    {
                        var (_, session) = browser.CreatePageAsync(880, 550).Result;
                        session.SendAsync("Page.navigate", new { url = server.Url("/page.html") }).Wait();
                        pages++;
                    }
                    Thread.Sleep(4000);
                    bare.Add(ProcessStats.TreePssMb(browser.ProcessId));
                }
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
