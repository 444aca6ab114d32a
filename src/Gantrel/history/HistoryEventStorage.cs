using SQLite;

namespace Gantrel.History;


/// <summary>
/// The history table: created and trimmed at start-up, then written one visit at a time and read
/// by the address bar (one suggestion) and the history page (pages of events).
/// </summary>
public class HistoryEventStorage
{
    public const int PAGE_SIZE = 150;
    public const int MAX_NUMBER_OF_RECORDS = 1000;

    private const string TABLE_NAME = nameof(HistoryEventRecord);

    // Declared by hand rather than by the mapping layer, which would declare the timestamp as
    // "integer"; the file's schema is fixed.
    private static readonly (string Name, string Declaration)[] Columns =
    [
        (nameof(HistoryEventRecord.Id), "integer primary key autoincrement not null"),
        (nameof(HistoryEventRecord.TabId), "varchar"),
        (nameof(HistoryEventRecord.Title), "varchar"),
        (nameof(HistoryEventRecord.Timestamp), "bigint"),
        (nameof(HistoryEventRecord.Type), "varchar"),
        (nameof(HistoryEventRecord.Url), "varchar"),
        (nameof(HistoryEventRecord.WindowId), "varchar"),
    ];

    private readonly WebBrowserDatabase _database;

    public HistoryEventStorage(WebBrowserDatabase database)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
    }

    public void Init()
    {
        try
        {
            CreateTable();
            TrimOldRecords();
        }
        catch (SQLiteException exception) when (IsUnusableFile(exception))
        {
            // A table that cannot be brought to this schema (an older key, a view of that name)
            // is a file this browser cannot use; it must not keep the browser from starting.
            _database.ReplaceDamagedFile(exception.Message);
            CreateTable();
            TrimOldRecords();
        }
        catch (SQLiteException exception)
        {
            // A file that opens but cannot be set up (read-only, a full disk, no permission) keeps
            // nobody from browsing: this run's history is kept in memory.
            _database.FallBackToMemory(exception.Message);
            CreateTable();
        }
    }

    /// <summary>Why visits are not kept on disk in this run, or null while they are.</summary>
    public string? UnavailableReason => _database.UnavailableReason;

    public HistoryEvent Insert(HistoryEvent historyEvent)
    {
        var record = new HistoryEventRecord(historyEvent);
        Connection.Insert(record);
        return new HistoryEvent(record);
    }

    public void Update(HistoryEvent historyEvent)
    {
        Connection.Update(new HistoryEventRecord(historyEvent));
    }

    /// <summary>The database this table lives in.</summary>
    internal WebBrowserDatabase Database => _database;

    /// <summary>Inserts the record with the id it carries, which must be unused (see <see cref="LastUsedId"/>).</summary>
    internal void InsertWithId(HistoryEventRecord record)
    {
        Connection.Execute(
            "insert into HistoryEventRecord (Id, TabId, Title, Timestamp, Type, Url, WindowId) values (?, ?, ?, ?, ?, ?, ?)",
            record.Id, record.TabId, record.Title, record.Timestamp, record.Type, record.Url, record.WindowId);
    }

    internal void Update(HistoryEventRecord record) => Connection.Update(record);

    /// <summary>The highest id the table has ever given out, deleted rows included: an id above it is fresh.</summary>
    internal int LastUsedId() => Connection.ExecuteScalar<int>(
        "select max(coalesce((select seq from sqlite_sequence where name = 'HistoryEventRecord'), 0), coalesce((select max(Id) from HistoryEventRecord), 0))");

    public void DeleteAll()
    {
        Connection.Execute("delete from HistoryEventRecord");
    }

    /// <summary>Every event, in the table's natural order.</summary>
    public List<HistoryEvent> Query()
    {
        return Connection.Table<HistoryEventRecord>().Select(record => new HistoryEvent(record)).ToList();
    }

    /// <summary>
    /// The newest event whose URL starts with the text, directly, after "http://" or "https://",
    /// or anywhere after "www."; zero or one event. The text is a parameter, never part of the
    /// statement; a "%" or "_" in it acts as a wildcard.
    /// </summary>
    public List<HistoryEvent> Query(string urlSubstring)
    {
        var records = Connection.Query<HistoryEventRecord>(
            "select * from HistoryEventRecord where Url like ? or Url like ? or Url like ? or Url like ? order by Timestamp desc limit 1",
            string.Format("{0}%", urlSubstring),
            string.Format("http://{0}%", urlSubstring),
            string.Format("https://{0}%", urlSubstring),
            string.Format("%www.{0}%", urlSubstring));
        return ToEvents(records);
    }

    /// <summary>Whether an event has exactly this URL (the text is a parameter, compared as it is).</summary>
    public bool HasUrl(string url) =>
        Connection.ExecuteScalar<int>("select count(*) from (select 1 from HistoryEventRecord where Url = ? limit 1)", url) > 0;

    /// <summary>
    /// One page (zero-based) of at most <see cref="PAGE_SIZE"/> events, newest first; with a search
    /// text only events whose title or URL contains it, ignoring ASCII case. The text is a
    /// parameter, never part of the statement; a "%" or "_" in it acts as a wildcard.
    /// </summary>
    public List<HistoryEvent> Query(int page, string? search)
    {
        List<HistoryEventRecord> records;
        if (string.IsNullOrEmpty(search))
        {
            records = Connection.Query<HistoryEventRecord>(
                "select * from HistoryEventRecord order by Timestamp desc limit ?, ?",
                page * PAGE_SIZE, PAGE_SIZE);
        }
        else
        {
            var pattern = string.Format("%{0}%", search);
            records = Connection.Query<HistoryEventRecord>(
                "select * from HistoryEventRecord where Title like ? or Url like ? order by Timestamp desc limit ?, ?",
                pattern, pattern, page * PAGE_SIZE, PAGE_SIZE);
        }
        return ToEvents(records);
    }

    private SQLiteConnection Connection => _database.GetConnection();

    private static List<HistoryEvent> ToEvents(List<HistoryEventRecord> records) =>
        records.Select(record => new HistoryEvent(record)).ToList();

    // At start-up a plain SQL error can only come from the file's own schema: our statements are fixed.
    private static bool IsUnusableFile(SQLiteException exception) =>
        WebBrowserDatabase.IsDamage(exception) || exception.Result == SQLite3.Result.Error;

    private void CreateTable()
    {
        var connection = Connection;
        var columns = string.Join(", ", Columns.Select(c => $"\"{c.Name}\" {c.Declaration}"));
        connection.Execute($"create table if not exists \"{TABLE_NAME}\" ({columns})");
        // A table from an older version keeps its rows and columns; only what it lacks is added.
        var existing = connection.GetTableInfo(TABLE_NAME).Select(c => c.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, declaration) in Columns.Where(c => !existing.Contains(c.Name)))
        {
            connection.Execute($"alter table \"{TABLE_NAME}\" add column \"{name}\" {declaration}");
        }
    }

    // Only at start-up: the table may grow past the limit while the app runs.
    private void TrimOldRecords()
    {
        var connection = Connection;
        var newest = connection.Query<HistoryEventRecord>(
            "select Timestamp from HistoryEventRecord order by Timestamp desc limit ?",
            MAX_NUMBER_OF_RECORDS);
        if (newest.Count < MAX_NUMBER_OF_RECORDS)
        {
            return;
        }
        // Rows that share the cut-off timestamp all stay, so a few more than the limit can remain.
        var cutOff = newest[MAX_NUMBER_OF_RECORDS - 1].Timestamp;
        connection.Execute("delete from HistoryEventRecord where Timestamp < ?", cutOff);
    }
}
