using SQLite;

namespace Gantrel.IntegrationTests.History;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.History;

/// <summary>
/// A temporary persistent data folder with a headless engine over it. Each <see cref="Start"/> is
/// one start of the app: a new database object, storage and manager over the same file.
/// </summary>
internal sealed class HistoryTestHost : IDisposable
{
    private readonly EngineHost _engine;
    private readonly List<WebBrowserDatabase> _databases = [];

    public HistoryTestHost()
    {
        Folder = Directory.CreateTempSubdirectory("gantrel-history-").FullName;
        _engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = Folder });
        Log.MessageLogged += OnMessageLogged;
    }

    public string Folder { get; }

    public string DatabasePath => $"{Folder}/{WebBrowserDatabase.DATABASE_NAME}";

    public List<(LogLevel Level, string Message)> Logged { get; } = [];

    public IEnumerable<string> Errors => Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public WebBrowserDatabase Database { get; private set; } = null!;

    /// <summary>The table, to read or write directly once the manager's queued writes are stored.</summary>
    public HistoryEventStorage Storage
    {
        get
        {
            AwaitManagersWrites();
            return _storage;
        }
    }

    public HistoryManager Manager { get; private set; } = null!;

    /// <summary>The connection, once the manager's queued writes are stored.</summary>
    public SQLiteConnection Connection
    {
        get
        {
            AwaitManagersWrites();
            return Database.GetConnection();
        }
    }

    private HistoryEventStorage _storage = null!;

    /// <summary>Opens the file as the app's start-up does; a previous start's connection is closed first.</summary>
    public HistoryTestHost Start()
    {
        Database?.Close();
        Database = new WebBrowserDatabase();
        Database.Init();
        _databases.Add(Database);
        _storage = new HistoryEventStorage(Database);
        _storage.Init();
        Manager = new HistoryManager(_storage);
        return this;
    }

    /// <summary>Writes rows straight into the table in one transaction, with the given timestamps.</summary>
    public void InsertRows(IEnumerable<HistoryEventRecord> records) => Connection.InsertAll(records);

    public static HistoryEventRecord Row(long timestamp, string? url = null, string? title = null) =>
        new() { Timestamp = timestamp, Url = url ?? $"https://example.org/{timestamp}", Title = title, TabId = "tab", WindowId = "window" };

    public int CountRows() => Connection.ExecuteScalar<int>("select count(*) from HistoryEventRecord");

    public List<string> SiblingFiles() =>
        Directory.GetFiles(Folder).Select(Path.GetFileName).Order().ToList()!;

    public void Dispose()
    {
        Log.MessageLogged -= OnMessageLogged;
        foreach (var database in _databases)
        {
            database.Close();
        }
        _engine.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    // A failed write is seen by the test that caused it, through the manager; here only the order matters.
    private void AwaitManagersWrites()
    {
        if (Manager != null)
        {
            ((IAsyncResult)Manager.WhenWritten()).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30));
        }
    }

    private void OnMessageLogged(LogLevel level, string message)
    {
        lock (Logged)
        {
            Logged.Add((level, message));
        }
    }
}
