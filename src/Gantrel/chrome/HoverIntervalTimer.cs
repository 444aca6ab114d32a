using Gantrel.Engine;

namespace Gantrel;

/// <summary>The hover rate limiter's tick on the engine's interval timer: auto-reset, firing on a worker thread.</summary>
public sealed class HoverIntervalTimer : IHoverTimer
{
    private readonly IntervalTimer _timer;

    public HoverIntervalTimer(double intervalMilliseconds)
        : this(new IntervalTimer(intervalMilliseconds, autoReset: true))
    {
    }

    /// <summary>Ticks with the given timer, which this takes over (it is started and disposed here).</summary>
    public HoverIntervalTimer(IntervalTimer timer)
    {
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
    }

    public event EventHandler? Elapsed
    {
        add => _timer.Elapsed += value;
        remove => _timer.Elapsed -= value;
    }

    public void Start() => _timer.Start();

    public void Dispose() => _timer.Dispose();
}
