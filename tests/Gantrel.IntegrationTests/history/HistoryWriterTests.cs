/*
 * Checks that history writes run in order on the database's writer thread while the caller goes
 * on. Most tests park that thread on a gate through HoldWriter, queue adds, updates or a clear
 * through the manager, then open the gate and look at what was stored. The task from WhenWritten
 * marks the point up to which the queue is done, so it is awaited before the file is read. The
 * file is checked through separate read-only connections, which see committed rows but nothing
 * still queued.
 */
using SQLite;

namespace Gantrel.IntegrationTests.History;

using Gantrel.History;
using Gantrel.Shared;

/// <summary>The history's writes on their own thread: the caller goes on at once, the file gets every write in order.</summary>
public sealed class HistoryWriterTests : IDisposable
{
    /// <summary>
    /// Bounds the waits, so a stuck writer fails a test instead of hanging it. It also limits
    /// HoldWriter: the writer goes on after this time even if the gate was never set.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets a host of its
    /// own, already started.
    /// </summary>
    private readonly HistoryTestHost _host = new HistoryTestHost().Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task AVisitIsQueuedWhileTheWriterIsBusyAndStoredInOrderOnceItIsFree()
    {
        using var gate = new ManualResetEventSlim();
        var held = HoldWriter(gate);

        // The frame thread records and corrects visits without waiting for the file.
        var first = _host.Manager.AddEvent(Visit("https://first.example/", ""));
        var second = _host.Manager.AddEvent(Visit("https://second.example/", "Second"));
        first.UrlAction!.Title = "First";
        _host.Manager.UpdateEvent(first);
        // What the caller does to its object afterwards is not what was asked to be stored.
        first.UrlAction.Title = "changed after the update";
        // Asked for after two adds and one update, so the task completes only when these three
        // writes are done.
        var acknowledged = _host.Manager.WhenWritten();

        // The writer still sits in the gate's wait, so neither the task nor the row count can have
        // moved on yet.
        Assert.False(acknowledged.IsCompleted);
        Assert.Equal(0, CountRowsInTheFile());
        // Ids are handed out when a visit is added, before its row exists: the writer is still
        // held here.
        Assert.True(second.Id > first.Id);

        gate.Set();
        await held.WaitAsync(Patience);
        await acknowledged.WaitAsync(Patience);
        Assert.Equal(
            [(first.Id, "https://first.example/", "First"), (second.Id, "https://second.example/", "Second")],
            ReadTheFile());
    }

    [Fact]
    public async Task ReadsSeeEveryWriteAskedForBeforeThem()
    {
        using var gate = new ManualResetEventSlim();
        _ = HoldWriter(gate);
        var visit = _host.Manager.AddEvent(Visit("https://www.news.example/today", ""));
        visit.UrlAction!.Title = "Today's News";
        _host.Manager.UpdateEvent(visit);

        // The read waits for the writes queued before it, however long the writer takes.
        var release = Task.Run(gate.Set);
        // This call blocks the test's thread until the queued add and update are done, which is
        // why the gate is opened from another task. Opening it after this line would leave the
        // read waiting until HoldWriter gives up.
        var suggestion = Assert.Single(_host.Manager.GetAutocompleteSuggestions("news.example"));
        // The lower-case search finds "Today's News", a title that only the queued update stored.
        var page = Assert.Single(_host.Manager.GetEvents(0, "today's"));
        _host.Manager.ClearHistory();
        var afterClearing = _host.Manager.GetEvents(0, "");

        Assert.Equal(visit.Id, suggestion.Id);
        Assert.Equal("Today's News", page.UrlAction!.Title);
        Assert.Empty(afterClearing);
        await release.WaitAsync(Patience);
    }

    [Fact]
    public async Task AFailedWriteIsReportedAndLaterWritesAreStoredOnceTheFileTakesThemAgain()
    {
        var failures = new List<HistoryWriteFailedEventArgs>();
        _host.Manager.WriteFailed += (_, e) =>
        {
            // The event may be raised on a thread other than the test's, and List is not made for
            // concurrent use.
            lock (failures)
            {
                failures.Add(e);
            }
        };
        var connection = _host.Database.GetConnection();
        // SQLite keeps query_only per connection, so it is set on the connection the history
        // itself uses. Going through the writer puts it in the queue ahead of the next visit.
        _ = _host.Database.Writer.Write("refuse writes", () => connection.Execute("pragma query_only = on"));

        _host.Manager.AddEvent(Visit("https://lost.example/", "Lost"));
        var refused = _host.Manager.WhenWritten();
        // The failed write's own exception comes out of the task, so a caller awaiting it learns
        // of the loss.
        await Assert.ThrowsAsync<SQLiteException>(() => refused.WaitAsync(Patience));

        _ = _host.Database.Writer.Write("take writes again", () => connection.Execute("pragma query_only = off"));
        var kept = _host.Manager.AddEvent(Visit("https://kept.example/", "Kept"));
        // Completes without throwing: the earlier failure does not cling to later
        // acknowledgements.
        await _host.Manager.WhenWritten().WaitAsync(Patience);

        var failure = Assert.Single(failures);
        Assert.Equal("record a visit", failure.Description);
        Assert.IsType<SQLiteException>(failure.Error);
        Assert.StartsWith("The history could not record a visit: ", Assert.Single(_host.Errors));
        Assert.Equal([(kept.Id, "https://kept.example/", "Kept")], ReadTheFile());
    }

    [Fact]
    public async Task ClosingStoresWhatIsStillQueuedAndTheNextStartGoesOnWithFreshIds()
    {
        using var gate = new ManualResetEventSlim();
        _ = HoldWriter(gate);
        // ToList runs the fifty adds here. Left lazy, they would run only when visits is first
        // used, after the clear.
        var visits = Enumerable.Range(0, 50).Select(i => _host.Manager.AddEvent(Visit($"https://queued.example/{i}", $"Queued {i}"))).ToList();
        _host.Manager.ClearHistory();
        var afterClearing = _host.Manager.AddEvent(Visit("https://after.example/", "After"));

        gate.Set();
        // Close has to finish the queue first: fifty adds, the clear, then one more add. The gate
        // is set beforehand because the held writer would keep it from getting there.
        _host.Database.Close();
        _host.Start();
        var next = _host.Manager.AddEvent(Visit("https://next.example/", "Next"));
        await _host.Manager.WhenWritten().WaitAsync(Patience);

        // Clearing empties the table but does not restart the ids, neither in this run nor after
        // the new start below.
        Assert.True(afterClearing.Id > visits[^1].Id);
        Assert.True(next.Id > afterClearing.Id);
        Assert.Equal(
            [(afterClearing.Id, "https://after.example/", "After"), (next.Id, "https://next.example/", "Next")],
            ReadTheFile());
    }

    [Fact]
    public void AClosedDatabaseRefusesWritesWithAClearError()
    {
        _host.Database.Close();

        // The refusal is thrown from AddEvent itself, not reported later through WhenWritten.
        var error = Assert.Throws<InvalidOperationException>(() => _host.Manager.AddEvent(Visit("https://late.example/", "Late")));

        Assert.Equal("The history database is closed.", error.Message);
    }

    /// <summary>Keeps the writer thread busy until the gate opens, as a slow disk would.</summary>
    private Task HoldWriter(ManualResetEventSlim gate) =>
        _host.Database.Writer.Write("hold the writer", () => gate.Wait(Patience));

    // A connection of its own, as another process would read the file: only what is committed shows.
    private int CountRowsInTheFile()
    {
        using var reader = new SQLiteConnection(_host.DatabasePath, SQLiteOpenFlags.ReadOnly);
        return reader.ExecuteScalar<int>("select count(*) from HistoryEventRecord");
    }

    private List<(int Id, string? Url, string? Title)> ReadTheFile()
    {
        using var reader = new SQLiteConnection(_host.DatabasePath, SQLiteOpenFlags.ReadOnly);
        // Ordered by Id, so the lists in the tests can be compared row by row.
        return reader.Query<HistoryEventRecord>("select * from HistoryEventRecord order by Id")
            .Select(r => (r.Id, r.Url, r.Title)).ToList();
    }

    private static HistoryEvent Visit(string url, string title) => new()
    {
        TabId = "tab",
        WindowId = "window",
        UrlAction = new UrlAction(url, title, UrlActionType.Load),
    };
}
