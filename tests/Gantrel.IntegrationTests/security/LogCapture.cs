/*
 * Collects the log messages that contain a given text, from construction until Dispose
 * unsubscribes it from the static log event. Record adds matching lines under a lock on the list,
 * and Lines reads under the same lock, so messages may be logged on other threads.
 */
namespace Gantrel.IntegrationTests.Security;

using Gantrel.Engine.Services;

/// <summary>The log lines written while it lives that mention the given text (a view's object name).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly string _about;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture(string about)
    {
        _about = about;
        Log.MessageLogged += Record;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                // Returns a copy, so a caller can go through the lines while new ones are being
                // recorded.
                return _lines.ToArray();
            }
        }
    }

    private void Record(LogLevel level, string message)
    {
        if (message.Contains(_about, StringComparison.Ordinal))
        {
            lock (_lines)
            {
                _lines.Add((level, message));
            }
        }
    }

    public void Dispose() => Log.MessageLogged -= Record;
}
