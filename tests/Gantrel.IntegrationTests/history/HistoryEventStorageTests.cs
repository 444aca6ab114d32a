/*
 * Tests HistoryEventStorage against a real SQLite file: table creation and upgrade, trimming at
 * start-up, the three forms of Query, and insert, update and delete. The host is started once
 * before each test; a test that needs another app start puts rows or a table in place and calls
 * Start again, which reopens the same file. Rows go in through InsertRows when the test needs
 * exact timestamps, or through Storage.Insert when the insert itself matters. Results are checked
 * through the storage or by plain SQL on the host's connection.
 */
namespace Gantrel.IntegrationTests.History;

using Gantrel.History;
using Gantrel.Shared;

public sealed class HistoryEventStorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// folder or rows.
    /// </summary>
    private readonly HistoryTestHost _host = new HistoryTestHost().Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CreatesTheTableWithTheFixedSchema()
    {
        var columns = _host.Connection.Query<TableColumn>("pragma table_info(\"HistoryEventRecord\")");

        // Each column is flattened to one string, so name, type, key, nullability and order are
        // compared together: the key column becomes "Id integer pk notnull".
        Assert.Equal(
            ["Id integer pk notnull", "TabId varchar", "Title varchar", "Timestamp bigint", "Type varchar", "Url varchar", "WindowId varchar"],
            columns.Select(c => $"{c.name} {c.type.ToLowerInvariant()}{(c.pk == 1 ? " pk" : "")}{(c.notnull == 1 ? " notnull" : "")}"));
        var sql = _host.Connection.ExecuteScalar<string>("select sql from sqlite_master where name = 'HistoryEventRecord'");
        // With autoincrement SQLite does not reuse the key of a deleted row, which the test of
        // fresh ids below depends on.
        Assert.Contains("autoincrement", sql, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, _host.Connection.ExecuteScalar<int>("select count(*) from sqlite_master where type = 'index'"));
    }

    [Fact]
    public void ATableFromAnOlderVersionGetsTheMissingColumnsAndKeepsItsRows()
    {
        // The host's first start has already made the current table, so it is replaced by one that
        // lacks four columns and has one the storage does not know.
        _host.Connection.Execute("drop table HistoryEventRecord");
        _host.Connection.Execute("create table HistoryEventRecord (Id integer primary key autoincrement not null, Url varchar, Timestamp bigint, Extra varchar)");
        _host.Connection.Execute("insert into HistoryEventRecord (Url, Timestamp, Extra) values ('https://old.example/', 5000, 'kept')");

        _host.Start();

        var columns = _host.Connection.Query<TableColumn>("pragma table_info(\"HistoryEventRecord\")").Select(c => c.name);
        // Columns already there keep their places and the missing ones follow them, so the order
        // differs from that of a newly created table.
        Assert.Equal(["Id", "Url", "Timestamp", "Extra", "TabId", "Title", "Type", "WindowId"], columns);
        var stored = Assert.Single(_host.Storage.Query());
        Assert.Equal("https://old.example/", stored.UrlAction!.Url);
        Assert.Equal(5000, stored.Timestamp);
        Assert.Equal("kept", _host.Connection.ExecuteScalar<string>("select Extra from HistoryEventRecord"));
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Each case holds a description, the timestamps to insert, the rows expected after the trim
    /// and the oldest timestamp expected among them.
    /// </summary>
    public static TheoryData<string, long[], int, long> TrimCases()
    {
        var distinct999 = Enumerable.Range(1, 999).Select(i => i * 1000L).ToArray();
        var distinct1000 = Enumerable.Range(1, 1000).Select(i => i * 1000L).ToArray();
        var distinct1500 = Enumerable.Range(1, 1500).Select(i => i * 1000L).ToArray();
        // 1200 rows: the newest 990 distinct, then 30 that share one second (ranks 991 to 1020,
        // straddling the cut-off), then 180 older ones.
        var ties = Enumerable.Range(1, 180).Select(i => i * 1000L)
            .Concat(Enumerable.Repeat(200_000L, 30))
            .Concat(Enumerable.Range(1, 990).Select(i => 200_000L + i * 1000L))
            .ToArray();
        // The cut-off is the timestamp of the 1000th newest row, and rows equal to it stay. With
        // 1500 distinct rows that is 501,000. With the ties it falls inside the group at 200,000,
        // so all 30 stay and 990 + 30 = 1020 rows remain.
        return new()
        {
            { "999 rows: nothing deleted", distinct999, 999, 1000 },
            { "exactly 1000 rows: nothing deleted", distinct1000, 1000, 1000 },
            { "1500 distinct rows: the newest 1000 stay", distinct1500, 1000, 501_000 },
            { "ties at the cut-off all stay", ties, 1020, 200_000 },
        };
    }

    [Theory]
    [MemberData(nameof(TrimCases))]
    public void StartUpTrimsToTheNewestThousand(string description, long[] timestamps, int expectedRows, long expectedOldest)
    {
        // Shuffled, so that the natural order of the table says nothing about age.
        _host.InsertRows(timestamps.OrderBy(t => (t * 7919) % 1009).Select(t => HistoryTestHost.Row(t)));

        // The trim belongs to start-up, so the rows inserted after the first start are cut by this
        // second one.
        _host.Start();

        // Assert.True is used because it can carry the description, which names the failing case.
        Assert.True(expectedRows == _host.CountRows(), description);
        Assert.Equal(expectedOldest, _host.Connection.ExecuteScalar<long>("select min(Timestamp) from HistoryEventRecord"));
        Assert.Equal(timestamps.Max(), _host.Connection.ExecuteScalar<long>("select max(Timestamp) from HistoryEventRecord"));
    }

    [Fact]
    public void TheTableGrowsPastTheLimitWhileRunningAndIsCutBackAtTheNextStart()
    {
        _host.InsertRows(Enumerable.Range(1, 1000).Select(i => HistoryTestHost.Row(i * 1000L)));
        for (var i = 0; i < 5; i++)
        {
            _host.Storage.Insert(new HistoryEvent { Timestamp = 2_000_000 + i * 1000L, UrlAction = new UrlAction("https://late.example/", "", UrlActionType.Load) });
        }
        // Inserting does not trim: all five rows past the limit are still there.
        Assert.Equal(1005, _host.CountRows());

        _host.Start();

        Assert.Equal(1000, _host.CountRows());
        // The five late rows are the newest, so the five oldest, 1000 to 5000, make way and 6000
        // becomes the minimum.
        Assert.Equal(6000, _host.Connection.ExecuteScalar<long>("select min(Timestamp) from HistoryEventRecord"));
    }

    public static TheoryData<string, string, bool> AutocompleteCases() => new()
    {
        { "https://www.example.com/page", "https://www.exa", true },
        { "https://www.example.com/page", "www.exa", true },
        { "https://www.example.com/page", "exa", true },
        { "https://www.example.com/page", "EXAMPLE.COM/p", true },
        { "https://www.example.com/page", "xample", false },
        { "https://www.example.com/page", "ww.example", false },
        { "http://news.site.org/today", "news.s", true },
        { "http://news.site.org/today", "ews", false },
        { "http://news.site.org/today", "site", false },
        { "https://go.example/?to=www.target.net", "target", true },
        { "ftp://files.host.net/", "ftp://fi", true },
        { "ftp://files.host.net/", "files", false },
    };

    [Theory]
    [MemberData(nameof(AutocompleteCases))]
    public void AutocompleteMatchesTheStartOfTheUrlOrOfTheHost(string storedUrl, string typed, bool matches)
    {
        _host.InsertRows([HistoryTestHost.Row(1000, storedUrl, "page")]);

        var suggestions = _host.Storage.Query(typed);

        Assert.Equal(matches ? [storedUrl] : [], suggestions.Select(e => e.UrlAction!.Url));
    }

    [Fact]
    public void AutocompleteReturnsOnlyTheNewestMatch()
    {
        _host.InsertRows(
        [
            HistoryTestHost.Row(1000, "https://docs.example/old"),
            HistoryTestHost.Row(3000, "https://docs.example/newest"),
            HistoryTestHost.Row(2000, "docs.example/middle"),
            HistoryTestHost.Row(9000, "https://other.example/docs.example"),
        ]);

        // Three rows match, one of them stored without a scheme, yet one suggestion comes back.
        // The row at 9000 is newer but has the text in its path, so it must not win.
        var suggestion = Assert.Single(_host.Storage.Query("docs.ex"));

        Assert.Equal("https://docs.example/newest", suggestion.UrlAction!.Url);
        Assert.Equal(3000, suggestion.Timestamp);
    }

    /// <summary>
    /// With 320 rows, page 0 runs from 320,000 down to 171,000, page 1 starts at 170,000, and page
    /// 2 has the last 20. A page past the end is empty, and its expected first value is not used.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 320_000)]
    [InlineData(1, 150, 170_000)]
    [InlineData(2, 20, 20_000)]
    [InlineData(3, 0, 0)]
    public void PagesHoldAHundredAndFiftyEventsNewestFirst(int page, int expectedCount, long expectedFirst)
    {
        // Sorting by URL text puts 10000 before 2000, so insertion order cannot pass for order by
        // time.
        _host.InsertRows(Enumerable.Range(1, 320).Select(i => HistoryTestHost.Row(i * 1000L)).OrderBy(r => r.Url));

        var events = _host.Storage.Query(page, "");

        Assert.Equal(expectedCount, events.Count);
        Assert.Equal(
            Enumerable.Range(0, expectedCount).Select(i => expectedFirst - i * 1000L),
            events.Select(e => e.Timestamp));
        // A null search must give the same page as an empty one.
        Assert.Equal(events, _host.Storage.Query(page, null!), new SameEvent());
    }

    /// <summary>
    /// Case is ignored, and "Weather" is found by its URL alone. The characters % and _ work as
    /// LIKE wildcards: "100%" finds titles without a percent sign, and "c_t" finds both "Cat" and
    /// "cut". Expected titles are listed newest first.
    /// </summary>
    public static TheoryData<string, string[]> SearchCases() => new()
    {
        { "news", ["Daily NEWS", "Weather", "news in title and url"] },
        { "NEWS", ["Daily NEWS", "Weather", "news in title and url"] },
        { "O'Brien", ["O'Brien's page"] },
        { "\"quoted\"", ["a \"quoted\" word"] },
        { "'; delete from HistoryEventRecord; --", [] },
        { "100%", ["100 percent", "score: 100/100"] },
        { "c_t", ["Cat pictures", "cut flowers"] },
        { "nothing like it", [] },
    };

    [Theory]
    [MemberData(nameof(SearchCases))]
    public void SearchFindsTextInTitleOrUrlAndReachesSqlOnlyAsAParameter(string search, string[] expectedTitles)
    {
        var rows = new[]
        {
            ("Daily NEWS", "https://paper.example/"),
            ("Weather", "https://example.org/NewsRoom/weather"),
            ("news in title and url", "https://news.example/"),
            ("O'Brien's page", "https://obrien.example/"),
            ("a \"quoted\" word", "https://quotes.example/"),
            ("100 percent", "https://percent.example/"),
            ("score: 100/100", "https://score.example/"),
            ("Cat pictures", "https://cats.example/"),
            ("cut flowers", "https://flowers.example/"),
            ("Unrelated", "https://unrelated.example/"),
        };
        // Timestamps fall by a second per row, so the order of the array is also newest first.
        _host.InsertRows(rows.Select((r, i) => HistoryTestHost.Row(100_000 - i * 1000L, r.Item2, r.Item1)));

        var found = _host.Storage.Query(0, search);

        Assert.Equal(expectedTitles, found.Select(e => e.UrlAction!.Title));
        // Had the search holding a delete statement been run as SQL, rows would be missing here.
        Assert.Equal(rows.Length, _host.CountRows());
    }

    [Fact]
    public void InsertReturnsAFreshLargerIdAndUpdateChangesOnlyThatRow()
    {
        var first = _host.Storage.Insert(Visit("https://one.example/", "One", 1000));
        var second = _host.Storage.Insert(Visit("https://two.example/", "", 2000));
        // Emptying the table is the hard case: a plain SQLite integer key would start again from
        // 1.
        _host.Storage.DeleteAll();
        var third = _host.Storage.Insert(Visit("https://three.example/", "Three", 3000));
        var fourth = _host.Storage.Insert(Visit("https://four.example/", "Four", 4000));
        // A key is never handed out twice, not even after the rows are gone.
        Assert.True(first.Id > 0 && second.Id > first.Id && third.Id > second.Id && fourth.Id > third.Id,
            $"ids {first.Id}, {second.Id}, {third.Id}, {fourth.Id}");

        third.UrlAction = new UrlAction("https://three.example/moved", "Three, moved", UrlActionType.Load);
        third.Timestamp = 3500;
        _host.Storage.Update(third);

        var stored = _host.Storage.Query();
        // Without arguments, Query returns the row at 3500 before the one at 4000, the opposite
        // order to the paged query.
        Assert.Equal([third.Id, fourth.Id], stored.Select(e => e.Id));
        Assert.Equal(("https://three.example/moved", "Three, moved", 3500L), (stored[0].UrlAction!.Url, stored[0].UrlAction!.Title, stored[0].Timestamp));
        Assert.Equal(("https://four.example/", "Four", 4000L), (stored[1].UrlAction!.Url, stored[1].UrlAction!.Title, stored[1].Timestamp));
    }

    [Fact]
    public void AnEventReadsBackWithItsFieldsButWithoutTheWayThePageWasReached()
    {
        var inserted = _host.Storage.Insert(new HistoryEvent
        {
            TabId = "tab-1",
            WindowId = "window-1",
            Timestamp = 7000,
            UrlAction = new UrlAction("https://pushed.example/#a", "Pushed", UrlActionType.PushState),
        });

        var stored = Assert.Single(_host.Storage.Query());

        Assert.Equal((inserted.Id, "tab-1", "window-1", 7000L, (string?)null), (stored.Id, stored.TabId, stored.WindowId, stored.Timestamp, stored.Type));
        Assert.Equal(("https://pushed.example/#a", "Pushed", (string?)null), (stored.UrlAction!.Url, stored.UrlAction.Title, stored.UrlAction.Type));
        // The event returned by Insert has lost the PushState type too, so it agrees with what a
        // later read gives.
        Assert.Null(inserted.UrlAction!.Type);
    }

    [Fact]
    public void ARowWithATypeReadsBackWithoutAUrlAction()
    {
        // The storage accepts a type that HistoryManager.AddEvent refuses, but drops the URL and
        // title: both columns are null in the check below.
        _host.Storage.Insert(new HistoryEvent { Type = "BOOKMARK", Timestamp = 1000, UrlAction = new UrlAction("https://x.example/", "X", null) });

        var stored = Assert.Single(_host.Storage.Query());

        Assert.Equal("BOOKMARK", stored.Type);
        Assert.Null(stored.UrlAction);
        Assert.Equal(1, _host.Connection.ExecuteScalar<int>("select count(*) from HistoryEventRecord where Url is null and Title is null"));
    }

    [Fact]
    public void AfterDeleteAllEveryQueryIsEmpty()
    {
        // URLs and titles are chosen so that each of the four queries below would find rows if the
        // delete had left them.
        _host.InsertRows(Enumerable.Range(1, 200).Select(i => HistoryTestHost.Row(i * 1000L, $"https://www.site{i}.example/", $"Site {i}")));

        _host.Storage.DeleteAll();

        Assert.Empty(_host.Storage.Query());
        Assert.Empty(_host.Storage.Query("site1"));
        Assert.Empty(_host.Storage.Query(0, ""));
        Assert.Empty(_host.Storage.Query(0, "Site"));
    }

    /// <summary>
    /// Leaves Type unset, so the row reads back with its UrlAction.
    /// </summary>
    private static HistoryEvent Visit(string url, string title, long timestamp) =>
        new() { TabId = "tab", WindowId = "window", Timestamp = timestamp, UrlAction = new UrlAction(url, title, UrlActionType.Load) };

    // Column description from SQLite's table_info pragma, mapped by column name.
    private sealed class TableColumn
    {
        public string name { get; set; } = "";
        public string type { get; set; } = "";
        public int notnull { get; set; }
        public int pk { get; set; }
    }

    /// <summary>
    /// Compares by id, timestamp and URL, as the two queries being compared each build their own
    /// events. Neither event may be null.
    /// </summary>
    private sealed class SameEvent : IEqualityComparer<HistoryEvent>
    {
        public bool Equals(HistoryEvent? x, HistoryEvent? y) =>
            x!.Id == y!.Id && x.Timestamp == y.Timestamp && x.UrlAction?.Url == y.UrlAction?.Url;

        /// <summary>
        /// Equal events have equal ids, so this agrees with Equals.
        /// </summary>
        public int GetHashCode(HistoryEvent obj) => obj.Id;
    }
}
