using SQLite;

namespace Gantrel.History;

using Gantrel.Engine.Services;

/// <summary>
/// The history database file in the app's persistent data folder and its one connection, which
/// lives as long as the app. A file that is not a readable database is moved aside, never deleted,
/// and replaced by an empty one, so a damaged history never keeps the browser from starting.
/// </summary>
public class WebBrowserDatabase
{
    public const string DATABASE_NAME = "webbrowser.db";

    // Read-write and create (6).
    private const SQLiteOpenFlags OPEN_FLAGS = SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create;

    private const string IN_MEMORY = ":memory:";

    private SQLiteConnection? _connection;
    private HistoryWriter? _writer;
    private string? _path;

    /// <summary>
    /// Why the history file could not be used, when it could not: the history then lives in memory for
    /// this run only, and the browser works as ever. Null while the file is in use.
    /// </summary>
    public string? UnavailableReason { get; private set; }

    public void Init()
    {
        var folder = Application.PersistentDataPath;
        _path = string.Format("{0}/{1}", folder, DATABASE_NAME);
        try
        {
            // The headset always has its data folder; a desktop's first start may not.
            Directory.CreateDirectory(folder);
            if (HistoryFileKind.ProblemWith(_path) is { } problem)
            {
                FallBackToMemory(problem);
                return;
            }
            CreatePrivately(_path);
            _connection = Connect(_path);
            var damage = FindDamage(_connection);
            if (damage != null)
            {
                ReplaceDamagedFile(damage);
                return;
            }
            SyncEveryCommit(_connection);
        }
        catch (Exception e) when (e is SQLiteException or IOException or UnauthorizedAccessException)
        {
            FallBackToMemory(e.Message);
        }
    }

    /// <summary>
    /// The file cannot be used (it cannot be opened, read or set up): the history goes to a database in
    /// memory instead, and one line in the log says why.
    /// </summary>
    internal void FallBackToMemory(string reason)
    {
        _connection?.Close();
        _connection = Connect(IN_MEMORY);
        UnavailableReason = $"the history file \"{_path}\" cannot be used: {reason}";
        Log.Error($"History is not kept on disk in this run: {UnavailableReason}.");
    }

    public SQLiteConnection GetConnection() =>
        _connection ?? throw new InvalidOperationException("The history database is not open; call Init first.");

    /// <summary>The thread that writes to the connection while the app runs; started with the first use.</summary>
    public HistoryWriter Writer
    {
        get
        {
            GetConnection();
            return _writer ??= new HistoryWriter();
        }
    }

    /// <summary>Stores what the writer still has queued, then closes the connection, once the app ends.</summary>
    public void Close()
    {
        _writer?.Dispose();
        _writer = null;
        _connection?.Close();
        _connection = null;
    }

    /// <summary>
    /// Closes the connection, moves the database file to a new name next to it, logs both names,
    /// and opens a fresh, empty database in its place.
    /// </summary>
    internal void ReplaceDamagedFile(string reason)
    {
        var path = _path ?? throw new InvalidOperationException("The history database is not open; call Init first.");
        GetConnection().Close();
        _connection = null;
        var asidePath = FreeAsidePath(path);
        // SQLite has already played back or dropped a hot journal on its first read of the file,
        // so the file alone holds everything there is to keep.
        File.Move(path, asidePath);
        Log.Error($"The history database \"{path}\" cannot be used ({reason}). It was moved to \"{asidePath}\" and an empty history was started in its place.");
        _connection = Connect(path);
        SyncEveryCommit(_connection);
    }

    /// <summary>Whether an error of SQLite means that the file itself is unusable, not that the call failed.</summary>
    internal static bool IsDamage(SQLiteException exception) =>
        exception.Result is SQLite3.Result.NonDBFile or SQLite3.Result.Corrupt;

    private static SQLiteConnection Connect(string path) => new(path, OPEN_FLAGS);

    // SQLite would create the file readable by everyone; its journal takes the file's rights.
    private static void CreatePrivately(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path))
        {
            return;
        }
        using var created = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
    }

    // Every statement runs in its own transaction, committed and synced when the call returns,
    // so a visit recorded just before a crash, a kill or a power loss is still there.
    private static void SyncEveryCommit(SQLiteConnection connection) => connection.Execute("pragma synchronous = full");

    // Null when the file reads as a sound database, otherwise what is wrong with it.
    private static string? FindDamage(SQLiteConnection connection)
    {
        List<string> result;
        try
        {
            result = connection.QueryScalars<string>("pragma quick_check");
        }
        catch (SQLiteException exception) when (IsDamage(exception))
        {
            return exception.Message;
        }
        if (result is ["ok"])
        {
            return null;
        }
        // The layer stops reading at the first error without raising it, so a check that ends
        // without its verdict is as bad as one that reports problems.
        if (result.Count == 0)
        {
            return "the integrity check could not read it";
        }
        // The check can list a hundred problems over several lines; the first few tell the story.
        var problems = result.SelectMany(r => r.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return string.Join("; ", problems.Where(p => !p.StartsWith("***")).Take(3));
    }

    private static string FreeAsidePath(string path)
    {
        var stem = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        var candidate = stem;
        for (var n = 2; File.Exists(candidate); n++)
        {
            candidate = $"{stem}-{n}";
        }
        return candidate;
    }
}
