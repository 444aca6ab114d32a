/*
 * Tests HistoryManager over a real database: stamping and storing visits, refusing other event
 * types, late titles, clearing, and the mock data filler. Changes go in through the manager, and
 * its own queries are called straight afterwards and must already show them. Checks that go
 * through the host's Storage or Connection first wait for the manager's queued writes, so they see
 * the finished table.
 */
namespace Gantrel.IntegrationTests.History;

using Gantrel.History;
using Gantrel.Shared;

public sealed class HistoryManagerTests : IDisposable
{
    private readonly HistoryTestHost _host = new HistoryTestHost().Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AddEventStampsTheCallersEventInWholeSecondsAndReturnsTheStoredOne()
    {
        var visit = Visit("https://a.example/");
        // Cut to whole seconds like the stamp itself. At 12.7 seconds the stamp is 12,000, which a
        // bound of 12,700 would wrongly reject.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds() * 1000;

        var stored = _host.Manager.AddEvent(visit);

        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds() * 1000;
        Assert.InRange(visit.Timestamp, before, after);
        Assert.Equal(0, visit.Timestamp % 1000);
        // The caller's event receives the timestamp, while the id is read from the separate event
        // that is returned.
        Assert.NotSame(visit, stored);
        Assert.Equal(visit.Timestamp, stored.Timestamp);
        Assert.True(stored.Id > 0);
        Assert.Equal(stored.Id, Assert.Single(_host.Manager.GetEvents(0, "")).Id);
    }

    [Fact]
    public void TwoVisitsInOneSecondShareTheirTimestamp()
    {
        // The two visits must fall in one second of the clock; a run that straddles a second
        // boundary says nothing, so try again.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var second = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            var first = _host.Manager.AddEvent(Visit("https://one.example/"));
            var next = _host.Manager.AddEvent(Visit("https://two.example/"));
            // The clock is read again after both visits; an unchanged second proves that both were
            // stamped within it.
            if (DateTimeOffset.UtcNow.ToUnixTimeSeconds() != second)
            {
                continue;
            }
            Assert.Equal(second * 1000, first.Timestamp);
            Assert.Equal(first.Timestamp, next.Timestamp);
            Assert.NotEqual(first.Id, next.Id);
            return;
        }
        Assert.Fail("Two visits never fell within one second of the clock.");
    }

    [Theory]
    [InlineData("BOOKMARK")]
    [InlineData("")]
    public void AddEventRefusesEveryTypeButUrlActionAndStoresNothing(string type)
    {
        // An accepted visit comes first, so the check at the end shows both that it stays and that
        // the refused one adds nothing.
        _host.Manager.AddEvent(Visit("https://kept.example/"));
        var refused = Visit("https://refused.example/");
        refused.Type = type;

        var error = Assert.Throws<NotSupportedException>(() => _host.Manager.AddEvent(refused));

        Assert.Equal("Unsupported HistoryEvent type: " + type, error.Message);
        Assert.Equal(["https://kept.example/"], _host.Storage.Query().Select(e => e.UrlAction!.Url));
    }

    [Fact]
    public void AVisitWhoseTitleArrivesLaterIsFoundByItsTitle()
    {
        var stored = _host.Manager.AddEvent(Visit("https://late.example/", title: ""));
        _host.Manager.AddEvent(Visit("https://other.example/", title: "Other"));
        // Shows that the title is not there yet, so the later match can come from nothing but the
        // update.
        Assert.Empty(_host.Manager.GetEvents(0, "Evening"));

        stored.UrlAction!.Title = "Evening Paper";
        // The update is given the event that AddEvent returned, since that one carries the row's
        // id.
        _host.Manager.UpdateEvent(stored);

        var found = Assert.Single(_host.Manager.GetEvents(0, "evening"));
        Assert.Equal((stored.Id, "https://late.example/"), (found.Id, found.UrlAction!.Url));
        // Still two rows: the update changed the visit and did not add another.
        Assert.Equal(2, _host.CountRows());
    }

    [Fact]
    public void AfterClearHistoryThereAreNoEventsAndNoSuggestions()
    {
        _host.Manager.AddEvent(Visit("https://www.example.com/"));
        Assert.Single(_host.Manager.GetAutocompleteSuggestions("example"));

        _host.Manager.ClearHistory();

        Assert.Empty(_host.Manager.GetEvents(0, ""));
        Assert.Empty(_host.Manager.GetAutocompleteSuggestions("example"));
    }

    [Fact]
    public void TheMockFillerWritesEightSamplesInEachOfTwentyFourBatchesOverThreeDays()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds() * 1000;

        // The filler is given the database itself and does not go through the manager.
        new MockHistoryEventCreator(_host.Database).InsertMockEvents();

        var events = _host.Storage.Query();
        Assert.Equal(192, events.Count);
        Assert.All(events, e => Assert.True(e.Type == null && e.TabId == null && e.WindowId == null && e.UrlAction != null));
        var batches = events.GroupBy(e => e.Timestamp).OrderByDescending(g => g.Key).ToList();
        Assert.Equal(24, batches.Count);
        Assert.All(batches, b => Assert.Equal(8, b.Count()));
        // Eight samples share six URLs, so a batch contains repeat visits.
        Assert.All(batches, b => Assert.Equal(6, b.Select(e => e.UrlAction!.Url).Distinct().Count()));
        // Batch i is stamped t + i, less one day for every eight batches. The newest is therefore
        // i = 7, at t + 7, and t follows by subtraction; batch 8 already lies at t + 8 minus a
        // day.
        var t = batches[0].Key - 7;
        // Allows two seconds for the clock to move between reading now and the filler's own
        // reading.
        Assert.InRange(t, now, now + 2000);
        const long day = 86_400_000;
        Assert.Equal(
            Enumerable.Range(0, 24).Select(i => t + i - i / 8 * day).OrderDescending(),
            batches.Select(b => b.Key));
        Assert.Equal(["Starting to insert mock history events...", "Finished inserting mock history events."],
            _host.Logged.Select(e => e.Message).Where(m => m.Contains("mock history events")));
    }

    /// <summary>
    /// Sets the one type that AddEvent accepts; the test of refused types overwrites it.
    /// </summary>
    private static HistoryEvent Visit(string url, string title = "Page") => new()
    {
        TabId = "tab",
        WindowId = "window",
        Type = HistoryEventType.UrlAction,
        UrlAction = new UrlAction(url, title, UrlActionType.Load),
    };
}
