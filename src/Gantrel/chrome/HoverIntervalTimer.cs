using System.Diagnostics;

namespace Gantrel.Chrome;

using Gantrel.Engine.Scheduling;

/// <summary>
/// The hover rate limiter's tick on the engine's interval timer, firing on a worker thread. The periods
/// run from <see cref="Start"/> on a fixed beat, but a tick is only delivered at the end of a period
/// that the limiter used (<see cref="PeriodUsed"/>): the ticks of the other periods would change
/// nothing, and an idle browser should not wake several times a second for them.
/// </summary>
public sealed class HoverIntervalTimer : IHoverTimer
{
    private readonly IntervalTimer _timer;
    private readonly double _periodMilliseconds;
    private long _startedAt;
    private int _armed;
    private volatile bool _running;

    public HoverIntervalTimer(double intervalMilliseconds)
        : this(new IntervalTimer(intervalMilliseconds))
    {
    }

    /// <summary>Ticks with the given timer at its interval; this takes it over (it is started and disposed here).</summary>
    public HoverIntervalTimer(IntervalTimer timer)
    {
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        _periodMilliseconds = timer.Interval;
        _timer.AutoReset = false;
        _timer.Elapsed += Timer_Elapsed;
    }

    public event EventHandler? Elapsed;

    public void Start()
    {
        _startedAt = Stopwatch.GetTimestamp();
        _running = true;
    }

    /// <summary>Arms the one tick at the end of the current period, unless it is armed already.</summary>
    public void PeriodUsed()
    {
        if (!_running || Interlocked.Exchange(ref _armed, 1) == 1)
        {
            return;
        }
        var elapsed = Stopwatch.GetElapsedTime(_startedAt).TotalMilliseconds;
        var left = _periodMilliseconds - elapsed % _periodMilliseconds;
        _timer.Interval = Math.Max(left, 0.001);
        _timer.Start();
    }

    public void Dispose()
    {
        _running = false;
        _timer.Elapsed -= Timer_Elapsed;
        _timer.Dispose();
    }

    private void Timer_Elapsed(object? sender, EventArgs e)
    {
        // Disarmed before the tick is told, so that a hover let through in answer arms the next one.
        Volatile.Write(ref _armed, 0);
        if (_running)
        {
            Elapsed?.Invoke(this, EventArgs.Empty);
        }
    }
}
