using System.Text.Json;

namespace Gantrel.Session;

using Gantrel.Engine.Services;

/// <summary>
/// The session file in the data folder. It is replaced as a whole: the new text goes to a temporary file
/// that is flushed to the disk and then renamed over the old one, so that a crash or a power loss at any
/// moment leaves either the old session or the new one, never a part of one. A file that cannot be read
/// as a session is moved aside (one line in the log says where) and the browser starts afresh.
/// </summary>
public sealed class SessionFile
{
    public const string FILE_NAME = "session.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = false,
    };

    private readonly object _writing = new();
    private bool _lastWriteFailed;

    public SessionFile(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Path = System.IO.Path.Combine(folder, FILE_NAME);
    }

    public string Path { get; }

    public static string Serialize(SessionSnapshot snapshot) => JsonSerializer.Serialize(snapshot, Json);

    /// <summary>The saved session, or null when there is none or it could not be used.</summary>
    public SessionSnapshot? Read()
    {
        string text;
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The session file \"{Path}\" could not be read ({e.Message}); the browser starts with a new session.");
            return null;
        }
        try
        {
            var snapshot = JsonSerializer.Deserialize<SessionSnapshot>(text, Json);
            var problem = snapshot == null ? "it is empty" : SessionCheck.FindProblem(snapshot);
            if (problem == null)
            {
                return snapshot;
            }
            MoveAside(problem);
        }
        catch (JsonException e)
        {
            MoveAside(e.Message);
        }
        return null;
    }

    /// <summary>Writes the session in place of the old one; false (and one warning) when the disk refused it.</summary>
    public bool Write(string serializedSnapshot)
    {
        lock (_writing)
        {
            var temporary = Path + ".new";
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows())
                {
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                }
                using (var stream = new FileStream(temporary, options))
                {
                    var bytes = System.Text.Encoding.UTF8.GetBytes(serializedSnapshot);
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temporary, Path, overwrite: true);
                if (_lastWriteFailed)
                {
                    _lastWriteFailed = false;
                    Log.Info($"The session is saved to \"{Path}\" again.");
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temporary);
                // Once per stretch of failures: a full disk would otherwise fill the log too.
                if (!_lastWriteFailed)
                {
                    _lastWriteFailed = true;
                    Log.Warning($"The session could not be saved to \"{Path}\": {e.Message}; it is tried again with the next change.");
                }
                return false;
            }
        }
    }

    private void MoveAside(string problem)
    {
        var aside = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(Path, aside, overwrite: true);
            Log.Warning($"The session file \"{Path}\" cannot be used ({problem}); it was moved to \"{aside}\" and the browser starts with a new session.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The session file \"{Path}\" cannot be used ({problem}) nor moved aside ({e.Message}); the browser starts with a new session.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
