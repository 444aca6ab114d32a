using System.Globalization;

namespace Gantrel.Bench.App;

using Gantrel.Session;

/// <summary>
/// The start-up with a saved session of five tabs in one window, the one shown being the home page: its
/// pixels should come no later than a start without a session, since the other four tabs load only
/// when they are shown.
/// </summary>
internal static class StartupRestoreFigure
{
    public const int RESTORED_TABS = 5;

    /// <param name="toHomePixels">starts the program on a data folder and returns the milliseconds until its home page shows</param>
    public static string Measure(string folder, int runs, Func<string, double> toHomePixels)
    {
        var times = new List<double>();
        for (var run = 0; run <= runs; run++)
        {
            var data = Path.Combine(folder, "restored");
            Directory.CreateDirectory(data);
            // Written before every run: the run itself saves its own session over it.
            new SessionFile(data).Write(SessionFile.Serialize(FiveTabs()));
            var ms = toHomePixels(data);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}: restored {RESTORED_TABS} tabs {ms:0} ms"));
            if (run > 0)
            {
                times.Add(ms);
            }
        }
        var sorted = times.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"restore_tabs={RESTORED_TABS} to_restored_pixels_p50_ms={sorted[(sorted.Count - 1) / 2]:0}");
    }

    private static SessionSnapshot FiveTabs() => new()
    {
        WindowDistance = 1,
        Windows =
        [
            new WindowSnapshot
            {
                Position = [0, 0, 1],
                Rotation = [0, 1, 0, 0],
                Width = 1.75f,
                Height = 1.25f,
                // The first tab, so that the tab strip under the chrome looks as at a start without a session.
                ActiveTab = 0,
                Tabs = Enumerable.Range(0, RESTORED_TABS).Select(i => i == 0
                    ? new TabSnapshot { Entries = [new EntrySnapshot("viewport://home", "Home")] }
                    // Never shown during the run, so never loaded: a closed port costs nothing unless it is.
                    : new TabSnapshot { Entries = [new EntrySnapshot($"http://127.0.0.1:9/tab-{i}", $"Tab {i}")] }).ToList(),
            },
        ],
    };
}
