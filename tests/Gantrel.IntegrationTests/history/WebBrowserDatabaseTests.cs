/*
 * Checks how the history database opens its file: a missing folder is created, a damaged file is
 * moved aside and replaced, and a locked one is left alone. Each test prepares the path before
 * starting the host, or starts it repeatedly to stand for later runs of the browser. The outcome
 * is read from the names in the folder, the logged errors and the events the manager returns.
 */
using SQLite;

namespace Gantrel.IntegrationTests.History;

using Gantrel.History;
using Gantrel.Shared;

public sealed class WebBrowserDatabaseTests : IDisposable
{
    private readonly HistoryTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CreatesTheFileInTheDataFolderAndKeepsItsHistoryAcrossStarts()
    {
        // Deletes only an empty folder, as the call is not recursive, so the start below has to
        // create the folder as well as the file.
        Directory.Delete(_host.Folder);

        _host.Start();
        _host.Manager.AddEvent(Visit("https://kept.example/"));
        // Starting the same host again stands for the next run, so the visit must come from the
        // file and not from memory.
        _host.Start();

        Assert.Equal(["webbrowser.db"], _host.SiblingFiles());
        Assert.Equal("https://kept.example/", Assert.Single(_host.Manager.GetEvents(0, "")).UrlAction!.Url);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Each text must match a case in WriteDamagedFile, which throws for a kind it does not know.
    /// </summary>
    public static TheoryData<string> DamageKinds() => new() { "random bytes", "damaged page", "table that cannot take the key column", "view in the table's place" };

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void ADamagedFileIsMovedAsideAndTheBrowserStartsWithAnEmptyHistory(string damage)
    {
        WriteDamagedFile(damage);
        // Taken before the start, which puts a fresh file at this path, so the moved copy can be
        // compared byte for byte.
        var damagedBytes = File.ReadAllBytes(_host.DatabasePath);

        _host.Start();

        var files = _host.SiblingFiles();
        // Exactly one file besides the database may exist; none or two fail here.
        var aside = Assert.Single(files, f => f != "webbrowser.db");
        Assert.StartsWith("webbrowser.db.damaged-", aside);
        Assert.Equal(damagedBytes, File.ReadAllBytes($"{_host.Folder}/{aside}"));
        var error = Assert.Single(_host.Errors);
        Assert.Contains($"\"{_host.DatabasePath}\"", error);
        Assert.Contains($"\"{_host.Folder}/{aside}\"", error);
        Assert.Empty(_host.Manager.GetEvents(0, ""));

        // The fresh file is a working history, now and at the next start.
        _host.Manager.AddEvent(Visit("https://after.example/"));
        _host.Start();
        Assert.Equal("https://after.example/", Assert.Single(_host.Manager.GetEvents(0, "")).UrlAction!.Url);
        // Still the one error from the first start: the replacement was not itself taken for
        // damaged.
        Assert.Single(_host.Errors);
        Assert.Equal(files, _host.SiblingFiles());
    }

    [Fact]
    public void EachDamagedFileIsKeptUnderItsOwnName()
    {
        for (var i = 0; i < 3; i++)
        {
            // Seeds 10, 11 and 12 give three different contents, so a copy overwritten by a later
            // one would show in the comparison below.
            File.WriteAllBytes(_host.DatabasePath, RandomBytes(4096, seed: 10 + i));
            _host.Start();
            // Closes the fresh database and deletes it, so that the next round puts its damaged
            // file on an empty path and only the moved copies remain at the end.
            _host.Connection.Close();
            File.Delete(_host.DatabasePath);
        }

        var aside = _host.SiblingFiles();
        Assert.Equal(3, aside.Count);
        Assert.All(aside, f => Assert.StartsWith("webbrowser.db.damaged-", f));
        // Both sides are sorted by content, because the order of the file names need not be the
        // order in which the files were damaged.
        Assert.Equal(
            Enumerable.Range(0, 3).Select(i => Convert.ToHexString(RandomBytes(4096, seed: 10 + i))).Order(),
            aside.Select(f => Convert.ToHexString(File.ReadAllBytes($"{_host.Folder}/{f}"))).Order());
        Assert.Equal(3, _host.Errors.Count());
    }

    [Fact]
    public void ADatabaseThatIsBusyIsNotTakenForDamagedAndTheRunKeepsItsHistoryInMemory()
    {
        _host.Start();
        _host.Connection.Close();
        using var other = new SQLiteConnection(_host.DatabasePath);
        // An exclusive transaction takes its lock at once, without waiting for a first write, so
        // the file is already busy when the next database opens it.
        other.Execute("begin exclusive");

        var database = new WebBrowserDatabase();
        database.Init();

        // SQLite's own message for a busy file says that the database is locked.
        Assert.Contains("locked", database.UnavailableReason);
        Assert.Equal(["webbrowser.db"], _host.SiblingFiles());
        Assert.Single(_host.Errors);
        other.Execute("rollback");
        // A connection is there even though the file was unavailable: it holds this run's history
        // in memory.
        database.GetConnection().Close();
    }

    private void WriteDamagedFile(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(_host.DatabasePath, RandomBytes(16_384, seed: 1));
                break;
            case "damaged page":
                {
                    // A real history whose table pages were overwritten: the header still reads as SQLite.
                    using (var connection = new SQLiteConnection(_host.DatabasePath))
                    {
                        connection.Execute("create table HistoryEventRecord (Id integer primary key autoincrement not null, TabId varchar, Title varchar, Timestamp bigint, Type varchar, Url varchar, WindowId varchar)");
                        // One transaction for all 2000 rows spares a commit for each insert.
                        connection.RunInTransaction(() =>
                        {
                            for (var i = 0; i < 2000; i++)
                            {
                                connection.Execute("insert into HistoryEventRecord (Title, Url, Timestamp) values (?, ?, ?)", $"Page {i}", $"https://example.org/{i}", i * 1000L);
                            }
                        });
                    }
                    using var file = new FileStream(_host.DatabasePath, FileMode.Open);
                    // With pages of 4096 bytes this skips the first six, 24,576 bytes, and the
                    // write below replaces the next three. The connection was closed above, so the
                    // rows are in the file by now.
                    file.Position = 4096 * 6;
                    file.Write(RandomBytes(4096 * 3, seed: 2));
                    break;
                }
            case "table that cannot take the key column":
                using (var connection = new SQLiteConnection(_host.DatabasePath))
                {
                    // A sound SQLite file whose table lacks Id. SQLite cannot add a primary key
                    // column to an existing table, so the table cannot be brought into shape.
                    connection.Execute("create table HistoryEventRecord (Url varchar, Timestamp bigint)");
                    connection.Execute("insert into HistoryEventRecord values ('https://old.example/', 1000)");
                }
                break;
            case "view in the table's place":
                using (var connection = new SQLiteConnection(_host.DatabasePath))
                {
                    // The name is taken by a view, so a table of that name cannot be created and
                    // rows cannot be inserted.
                    connection.Execute("create view HistoryEventRecord as select 1 as Id, 'https://v.example/' as Url");
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown kind of damage");
        }
    }

    /// <summary>
    /// The same seed gives the same bytes again, which lets a test rebuild the expected content
    /// instead of keeping it.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static HistoryEvent Visit(string url) => new()
    {
        TabId = "tab",
        WindowId = "window",
        UrlAction = new UrlAction(url, "Page", UrlActionType.Load),
    };
}
