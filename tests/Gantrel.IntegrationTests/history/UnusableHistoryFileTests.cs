using System.Diagnostics;

namespace Gantrel.IntegrationTests.History;

using Gantrel.History;
using Gantrel.Shared;

/// <summary>A history file that cannot be opened or written never keeps anyone from browsing, and says why.</summary>
public sealed class UnusableHistoryFileTests : IDisposable
{
    private readonly HistoryTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private List<string> ErrorsAboutThisFolder() => _host.Errors.Where(e => e.Contains(_host.Folder, StringComparison.Ordinal) || e.StartsWith("Visits are not", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData("folder", "a folder stands in its place")]
    [InlineData("fifo", "something other than a file")]
    public void SomethingElseInTheFilesPlaceGivesAHistoryInMemoryAndOneLineWhy(string kind, string reason)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(_host.DatabasePath);
        }
        else
        {
            using var mkfifo = Process.Start("mkfifo", _host.DatabasePath);
            mkfifo.WaitForExit();
        }

        _host.Start();

        Assert.Contains(reason, _host.Manager.NotKeptReason);
        Assert.Contains(reason, Assert.Single(ErrorsAboutThisFolder()));
        // Browsing goes on: visits of this run are kept in memory.
        _host.Manager.AddEvent(Visit("https://still.example/"));
        Assert.Equal("https://still.example/", Assert.Single(_host.Manager.GetEvents(0, "")).UrlAction!.Url);
        Assert.NotNull(_host.Manager.NotKeptReason);
        Assert.Equal(kind == "folder", Directory.Exists(_host.DatabasePath));
    }

    [Fact]
    public void RefusedWritesLoseNoPageTellOnceAndResumeWhenTheFileTakesWritesAgain()
    {
        _host.Start();
        var told = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _host.Manager.KeepingFailed += (_, e) => told.Enqueue(e.Value);
        var kept = _host.Manager.AddEvent(Visit("https://before.example/"));

        // SQLite refuses every write, as it does on a full disk or a read-only file.
        RefuseWrites(true);
        var lost = _host.Manager.AddEvent(Visit("https://lost.example/"));
        _host.Manager.AddEvent(Visit("https://lost-too.example/"));
        kept.UrlAction!.Title = "Late title";
        _host.Manager.UpdateEvent(kept);
        WaitForWrites();

        Assert.Equal("https://lost.example/", lost.UrlAction!.Url);
        Assert.Single(told);
        Assert.NotNull(_host.Manager.NotKeptReason);

        RefuseWrites(false);
        _host.Manager.AddEvent(Visit("https://after.example/"));
        WaitForWrites();

        Assert.True(SpinWait.SpinUntil(() => _host.Manager.NotKeptReason == null, TimeSpan.FromSeconds(10)), "visits are kept again");
        Assert.Equal(new[] { "https://after.example/", "https://before.example/" }.Order(), _host.Manager.GetEvents(0, "").Select(e => e.UrlAction!.Url!).Order());

        // A new stretch of failures is told again.
        RefuseWrites(true);
        _host.Manager.AddEvent(Visit("https://lost-later.example/"));
        WaitForWrites();
        Assert.Equal(2, told.Count);
    }

    // On the writer's own thread, in order with the writes.
    private void RefuseWrites(bool refuse) =>
        _host.Database.Writer.Read(() => _host.Connection.Execute($"pragma query_only = {(refuse ? 1 : 0)}"));

    private void WaitForWrites()
    {
        try
        {
            _host.Manager.WhenWritten().Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // The last write failed, as it was meant to.
        }
    }

    private static HistoryEvent Visit(string url) => new()
    {
        TabId = "tab",
        WindowId = "window",
        UrlAction = new UrlAction(url, "", UrlActionType.Load),
    };
}
