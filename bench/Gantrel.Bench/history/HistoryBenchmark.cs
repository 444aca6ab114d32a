using System.Diagnostics;
using System.Globalization;

namespace Gantrel.Bench.History;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Shared;

/// <summary>
/// The history as the user feels it: the address-bar suggestion (asked on every keystroke), a page
/// of the history list, and how many visits per second can be recorded, each committed on its own.
/// Measured on a table of the usual size (1,000 rows) and on one a hundred times larger.
/// </summary>
public sealed class HistoryBenchmark : IBenchmark
{
    private static readonly int[] RowCounts = [100_000, 1_000];

    // Typed texts as they grow key by key, with and without matches; a text that matches nothing
    // makes SQLite read the whole table.
    private static readonly string[] TypedTexts =
    [
        "s", "si", "sit", "site1", "site12", "www.site3", "https://news.site4", "news.site45.org/",
        "n", "ne", "docs.site7", "http://", "z", "zz", "zzz-no-such-site", "example.net",
    ];

    public string Name => "history";

    public int Run(string[] args)
    {
        foreach (var rows in RowCounts)
        {
            RunAt(rows);
        }
        return 0;
    }

    private static void RunAt(int rows)
    {
        var folder = Directory.CreateTempSubdirectory("gantrel-bench-history-").FullName;
        try
        {
            using var engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = folder });
            var database = new WebBrowserDatabase();
            database.Init();
            var storage = new HistoryEventStorage(database);
            storage.Init();
            var connection = database.GetConnection();
            var now = Utils.GetUnixTimestamp();
            // Filled after start-up, as a table that grew while the app ran (start-up would trim it);
            // before the manager, which hands out the ids from then on.
            connection.RunInTransaction(() =>
                connection.InsertAll(Enumerable.Range(0, rows).Select(i => SampleRecord(i, now - (rows - i) * 1000L)), runInTransaction: false));
            var manager = new HistoryManager(storage);
            var failedWrites = 0;
            manager.WriteFailed += (_, _) => Interlocked.Increment(ref failedWrites);

            var queries = rows >= 100_000 ? 200 : 2000;
            var autocomplete = Measure(queries, i => manager.GetAutocompleteSuggestions(TypedTexts[i % TypedTexts.Length]));
            var noMatch = Measure(queries / 4, _ => manager.GetAutocompleteSuggestions("zzz-no-such-site"));
            var page = Measure(queries, i => manager.GetEvents(i % 4, ""));
            var search = Measure(queries / 4, i => manager.GetEvents(0, i % 2 == 0 ? "site1" : "News"));
            var visitCost = MeasureVisitFrameCost(manager);
            manager.WhenWritten().Wait();
            var insertsPerSecond = MeasureInserts(manager);
            if (failedWrites > 0)
            {
                throw new InvalidOperationException($"{failedWrites} history writes failed.");
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  rows={rows} autocomplete_p90_us={autocomplete.P90:F1} autocomplete_nomatch_p50_us={noMatch.P50:F1} page_p90_us={page.P90:F1} search_p50_us={search.P50:F1} visit_frame_cost_p90_us={visitCost.P90:F1}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"history: rows={rows} autocomplete_p50_us={autocomplete.P50:F1} page_p50_us={page.P50:F1} inserts_per_s={insertsPerSecond:F0} visit_frame_cost_us={visitCost.P50:F1}"));
            database.Close();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static HistoryEventRecord SampleRecord(int i, long timestamp)
    {
        var site = i % 500;
        var url = (i % 4) switch
        {
            0 => $"https://www.site{site}.com/articles/{i}",
            1 => $"http://news.site{site}.org/story/{i}?ref=home",
            2 => $"https://docs.site{site}.dev/guide/{i}#section",
            _ => $"https://site{site}.net/{i}",
        };
        return new HistoryEventRecord
        {
            TabId = "8b0f3c2e-5d1a-4f6b-9c7e-2a4d6f8b0c1e",
            WindowId = "1c3e5a7b-9d2f-4b6a-8c0e-3f5a7b9d1c2e",
            Timestamp = timestamp,
            Title = $"{(i % 3 == 0 ? "News" : "Article")} {i} on site {site}",
            Url = url,
        };
    }

    private static (double P50, double P90) Measure(int count, Action<int> query)
    {
        for (var i = 0; i < 20; i++)
        {
            query(i);
        }
        var micros = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            query(i);
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(micros);
        return (micros[count / 2], micros[count * 9 / 10]);
    }

    /// <summary>
    /// What recording a visit costs the thread that asks, the frame thread in the app: the visit and
    /// its late title, one visit every few milliseconds as a user moving from page to page.
    /// </summary>
    private static (double P50, double P90) MeasureVisitFrameCost(HistoryManager manager)
    {
        var micros = new List<double>();
        for (var i = 0; i < 220; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var stored = manager.AddEvent(new HistoryEvent
            {
                TabId = "tab",
                WindowId = "window",
                UrlAction = new UrlAction($"https://www.visited.example/{i}", "", UrlActionType.Load),
            });
            stored.UrlAction!.Title = $"Visited {i}";
            manager.UpdateEvent(stored);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            // The first visits warm the code up.
            if (i >= 20)
            {
                micros.Add(elapsed);
            }
            Thread.Sleep(5);
        }
        return (Percentiles.Of(micros, 50), Percentiles.Of(micros, 90));
    }

    // Each visit is its own committed and synced transaction, as when the user browses.
    private static double MeasureInserts(HistoryManager manager)
    {
        var clock = Stopwatch.StartNew();
        var inserted = 0;
        while (inserted < 2000 && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            manager.AddEvent(new HistoryEvent
            {
                TabId = "tab",
                WindowId = "window",
                UrlAction = new UrlAction($"https://www.inserted.example/{inserted}", "Inserted", UrlActionType.Load),
            });
            inserted++;
        }
        // Counted once they are in the file, not when they were queued.
        manager.WhenWritten().Wait();
        return inserted / clock.Elapsed.TotalSeconds;
    }
}
