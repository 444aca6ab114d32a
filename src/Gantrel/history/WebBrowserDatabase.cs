using Gantrel.Engine;
using SQLite;

namespace Gantrel;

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

    // Files SQLite keeps next to a database: they belong to the damaged file and go aside with it.
    // A hot rollback journal left behind would otherwise be played into the fresh database.
    private static readonly string[] SidecarSuffixes = ["-journal", "-wal", "-shm"];

    private SQLiteConnection? _connection;
    private string? _path;

    public void Init()
    {
        var folder = Application.PersistentDataPath;
        // The headset always has its data folder; a desktop's first start may not.
        Directory.CreateDirectory(folder);
        _path = string.Format("{0}/{1}", folder, DATABASE_NAME);
        _connection = Open(_path);
        var damage = FindDamage(_connection);
        if (damage != null)
        {
            ReplaceDamagedFile(damage);
        }
    }

    public SQLiteConnection GetConnection() =>
        _connection ?? throw new InvalidOperationException("The history database is not open; call Init first.");

    /// <summary>
    /// Closes the connection, moves the database file (and what SQLite keeps beside it) to a new
    /// name next to it, logs both names, and opens a fresh, empty database in its place.
    /// </summary>
    internal void ReplaceDamagedFile(string reason)
    {
        var path = _path ?? throw new InvalidOperationException("The history database is not open; call Init first.");
        GetConnection().Close();
        _connection = null;
        var asidePath = FreeAsidePath(path);
        File.Move(path, asidePath);
        foreach (var suffix in SidecarSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, asidePath + suffix);
            }
        }
        Log.Error($"The history database \"{path}\" cannot be used ({reason}). It was moved to \"{asidePath}\" and an empty history was started in its place.");
        _connection = Open(path);
    }

    /// <summary>Whether an error of SQLite means that the file itself is unusable, not that the call failed.</summary>
    internal static bool IsDamage(SQLiteException exception) =>
        exception.Result is SQLite3.Result.NonDBFile or SQLite3.Result.Corrupt;

    private static SQLiteConnection Open(string path)
    {
        var connection = new SQLiteConnection(path, OPEN_FLAGS);
        // Every statement runs in its own transaction, committed and synced when the call returns,
        // so a visit recorded just before a crash, a kill or a power loss is still there.
        connection.Execute("pragma synchronous = full");
        return connection;
    }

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
        return result.Count == 0 ? "the integrity check could not read it" : string.Join("; ", result);
    }

    private static string FreeAsidePath(string path)
    {
        var stem = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        var candidate = stem;
        for (var n = 2; File.Exists(candidate) || SidecarSuffixes.Any(s => File.Exists(candidate + s)); n++)
        {
            candidate = $"{stem}-{n}";
        }
        return candidate;
    }
}
