/*
 * Times input twice against the same page: first in the real program driven through xdotool, then
 * in a bare browser page driven over DevTools. The page answers each click or keydown by
 * requesting a numbered address, and the server's handler stamps the first arrival of each address
 * in a shared dictionary. Rounds sends one input at a time, waits for the report with the matching
 * number and takes the difference of the two timestamps. The numbering restarts with each page
 * load, so the dictionary has to be emptied between the two passes.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Gantrel.Bench.Program;

using Gantrel.Engine.Raylib;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// From the user's input to the page: a click of the mouse in the program's window (X input through
/// xdotool) to the page's click event, and a key (an arrow) to its keydown, each timed until the page's report
/// reaches the local server; beside it a bare page of the same browser given the same input over the
/// DevTools protocol. Options: --rounds N (30).
/// </summary>
public sealed class InputBenchmark : IBenchmark
{
    /// <summary>
    /// Each event requests an address of its own, such as /report/click/1 and then /report/click/2.
    /// The counters start at 1 on load, and Rounds relies on that to know which report belongs to
    /// which input.
    /// </summary>
    private const string PAGE = """
        <!doctype html><html><head><title>Input</title></head>
        <body style="margin:0;height:100vh;background:#3050a0">
        <script>
          let clicks = 0, keys = 0;
          document.addEventListener('click', () => { new Image().src = '/report/click/' + (++clicks); });
          document.addEventListener('keydown', () => { new Image().src = '/report/key/' + (++keys); });
        </script></body></html>
        """;

    public string Name => "input";

    public int Run(string[] args)
    {
        var rounds = ProgramBench.Option(args, "--rounds", 30);
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-input-").FullName;
        Log.WriteToConsole = false;
        using var display = VirtualDisplay.EnsureDisplay();
        using var server = new BenchWebServer();
        server.AddPage("/input.html", PAGE);
        var arrivals = new ConcurrentDictionary<string, long>();
        // TryAdd keeps the first arrival, so a repeated request for the same address cannot move
        // its time. The stamp is taken in the handler, independent of when the waiting loop looks.
        server.RequestArrived += target => arrivals.TryAdd(target, Stopwatch.GetTimestamp());
        try
        {
            List<double> clicks, keys;
            // The block closes the program before the bare browser starts, so the two do not
            // compete for the machine.
            using (var program = ProgramProcess.Start(Path.Combine(folder, "program"), server.Url("")))
            {
                Thread.Sleep(5000);
                program.PointAt(650, 155);
                Thread.Sleep(200);
                program.Click();
                Thread.Sleep(300);
                program.Type(server.Url("/input.html").Replace("http://", ""));
                program.Key("Return");
                Wait(() => arrivals.ContainsKey("/input.html"), "the page loads in the program");
                Thread.Sleep(2000);
                // The pointer is put over the page before the rounds begin, so that the timed
                // action is the click alone.
                program.PointAt(640, 420);
                Thread.Sleep(300);
                clicks = Rounds(rounds, arrivals, "click", program.Click);
                // A typed letter reaches the page as inserted text, without a keydown; an arrow key has one.
                keys = Rounds(rounds, arrivals, "key", () => program.Key("Down"));
            }

            // Without this the bare pass would find the program's entries: the wait for the page
            // would end at once, and every round would take an old timestamp.
            arrivals.Clear();
            using var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = Path.Combine(folder, "bare") });
            var browser = factory.GetBrowserAsync().Result;
            var (target, session) = browser.CreatePageAsync(880, 550).Result;
            session.SendAsync("Page.enable").Wait();
            session.SendAsync("Page.navigate", new { url = server.Url("/input.html") }).Wait();
            Wait(() => arrivals.ContainsKey("/input.html"), "the page loads in the bare browser");
            Thread.Sleep(1000);
            // A click takes both a press and a release. Waiting for the two DevTools replies does
            // not lengthen the sample, which ends at the report's own arrival time.
            var bareClicks = Rounds(rounds, arrivals, "click", () =>
            {
                session.SendAsync("Input.dispatchMouseEvent", new { type = "mousePressed", x = 400, y = 300, button = "left", buttons = 1, clickCount = 1 }).Wait();
                session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseReleased", x = 400, y = 300, button = "left", buttons = 0, clickCount = 1 }).Wait();
            });
            var bareKeys = Rounds(rounds, arrivals, "key", () =>
            {
                session.SendAsync("Input.dispatchKeyEvent", new { type = "keyDown", key = "ArrowDown", code = "ArrowDown", windowsVirtualKeyCode = 40 }).Wait();
                // Releases the key, so that the next round starts with a fresh press.
                session.SendAsync("Input.dispatchKeyEvent", new { type = "keyUp", key = "ArrowDown", code = "ArrowDown", windowsVirtualKeyCode = 40 }).Wait();
            });
            browser.ClosePageAsync(target, session).Wait();

            // Printed as context for the program's figures, not subtracted from them.
            var xdotool = XdotoolStartMs();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"the program's figures run from the start of the xdotool process that sends the input; an xdotool run that sends nothing takes {xdotool:0.0} ms (p50)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"program: click p90 {Percentiles.Of(clicks, 90):0.0} ms, key p90 {Percentiles.Of(keys, 90):0.0} ms over {rounds} rounds"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare page, input over DevTools: click p50 {Percentiles.Of(bareClicks, 50):0.0} ms, key p50 {Percentiles.Of(bareKeys, 50):0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"input: click_to_page_p50_ms={Percentiles.Of(clicks, 50):0.0} key_to_page_p50_ms={Percentiles.Of(keys, 50):0.0}"));
            return 0;
        }
        catch (BrowserNotFoundException e)
        {
            // Only a missing browser is turned into exit code 1 here; a timeout from Wait leaves
            // Run as an exception.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>What starting xdotool itself costs before its input is sent: a run that sends nothing.</summary>
    private static double XdotoolStartMs()
    {
        var times = new List<double>();
        for (var i = 0; i < 15; i++)
        {
            var start = Stopwatch.GetTimestamp();
            ProgramProcess.Xdotool(out _, "getmouselocation");
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        // The median of 15 runs keeps a few slow starts from shifting the figure.
        return Percentiles.Of(times, 50);
    }

    /// <summary>Milliseconds from each input having been sent to the page's report of it arriving.</summary>
    private static List<double> Rounds(int rounds, ConcurrentDictionary<string, long> arrivals, string kind, Action send)
    {
        // The loop number must equal the page's own counter, so call this once per kind for each
        // page load, with no earlier input of that kind. A lost input ends in a timeout instead of
        // a wrong sample.
        var times = new List<double>();
        // With 30 rounds, 33 inputs are sent and numbers 4 to 33 are kept.
        for (var i = 1; i <= rounds + 3; i++)
        {
            // Stamped before sending, so the cost of sending, such as starting xdotool, is part of
            // the sample.
            var sent = Stopwatch.GetTimestamp();
            send();
            var report = $"/report/{kind}/{i}";
            Wait(() => arrivals.ContainsKey(report), $"the page reports {kind} {i}");
            // The first rounds warm up.
            if (i > 3)
            {
                times.Add(Stopwatch.GetElapsedTime(sent, arrivals[report]).TotalMilliseconds);
            }
            // A gap between the inputs, so that one round's work has time to die down before the
            // next is timed.
            Thread.Sleep(150);
        }
        return times;
    }

    /// <summary>
    /// Polls about every millisecond and gives up after 30 seconds. The condition is tested before
    /// the clock, so one that already holds returns at once.
    /// </summary>
    private static void Wait(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException($"Timed out waiting until {what}.");
            }
            Thread.Sleep(1);
        }
    }
}
