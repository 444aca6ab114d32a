namespace Gantrel.Engine.Services;

/// <summary>
/// One kind of log line that outside input (a page, a peer) can cause as often as it likes: at most one
/// line per period goes to the log, and the next line says how many were left out. A flood costs a few
/// lines, not megabytes of log.
/// </summary>
public class RateLimitedLog
{
    private readonly object _gate = new();
    private readonly TimeSpan _period;
    private readonly Func<DateTime> _clock;
    private readonly LogLevel _level;
    private DateTime _lastWritten = DateTime.MinValue;
    private int _leftOut;

    public RateLimitedLog(TimeSpan period, Func<DateTime>? clock = null, LogLevel level = LogLevel.Warning)
    {
        _period = period;
        _clock = clock ?? (() => DateTime.UtcNow);
        _level = level;
    }

    /// <summary>A warning every five seconds at most.</summary>
    public RateLimitedLog()
        : this(TimeSpan.FromSeconds(5))
    {
    }

    /// <summary>Logs the message unless one was logged within the period; returns whether it was.</summary>
    public bool Warn(string message)
    {
        int leftOut;
        lock (_gate)
        {
            var now = _clock();
            if (now - _lastWritten < _period)
            {
                _leftOut++;
                return false;
            }
            _lastWritten = now;
            leftOut = _leftOut;
            _leftOut = 0;
        }
        Log.Write(_level, leftOut == 0 ? message : $"{message} ({leftOut} more like it were not logged.)");
        return true;
    }
}
