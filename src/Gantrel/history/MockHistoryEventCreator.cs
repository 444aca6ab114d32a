namespace Gantrel.History;

using Gantrel.Engine.Services;
using Gantrel.Shared;

/// <summary>
/// Development aid that fills the history with 192 sample visits over three days, for working on
/// the history page; the running app never calls it.
/// </summary>
public class MockHistoryEventCreator
{
    private const long ONE_DAY = 86_400_000;
    private const int BATCHES_PER_DAY = 8;
    private const int DAYS = 3;

    // The first two pages come twice in a row, as when a user goes back and forth.
    private static readonly (string Title, string Url)[] SamplePages =
    [
        ("Virtual reality - Wikipedia", "https://en.wikipedia.org/wiki/Virtual_reality"),
        ("MDN Web Docs", "https://developer.mozilla.org/en-US/"),
        ("Virtual reality - Wikipedia", "https://en.wikipedia.org/wiki/Virtual_reality"),
        ("MDN Web Docs", "https://developer.mozilla.org/en-US/"),
        ("World Wide Web Consortium (W3C)", "https://www.w3.org/"),
        ("SQLite Home Page", "https://www.sqlite.org/index.html"),
        ("Free eBooks | Project Gutenberg", "https://www.gutenberg.org/"),
        ("Internet Archive: Digital Library", "https://archive.org/"),
    ];

    private readonly WebBrowserDatabase _database;
    private int _id;

    public MockHistoryEventCreator(WebBrowserDatabase database)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
    }

    public void InsertMockEvents()
    {
        Log.Info("Starting to insert mock history events...");
        var connection = _database.GetConnection();
        foreach (var record in CreateRecords())
        {
            connection.Insert(record);
        }
        Log.Info("Finished inserting mock history events.");
    }

    private IEnumerable<HistoryEventRecord> CreateRecords()
    {
        var now = Utils.GetUnixTimestamp();
        for (var batch = 0; batch < DAYS * BATCHES_PER_DAY; batch++)
        {
            var timestamp = now + batch - batch / BATCHES_PER_DAY * ONE_DAY;
            foreach (var (title, url) in SamplePages)
            {
                // The database assigns the real key on insert.
                yield return new HistoryEventRecord { Id = _id++, Title = title, Url = url, Timestamp = timestamp };
            }
        }
    }
}
