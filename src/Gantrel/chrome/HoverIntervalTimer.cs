using Gantrel.Engine;

namespace Gantrel;

/// <summary>The hover rate limiter's tick on the engine's interval timer: auto-reset, firing on a worker thread.</summary>
public sealed class HoverIntervalTimer : IHoverTimer
{
    private readonly IntervalTimer _timer;

    public HoverIntervalTimer(double intervalMilliseconds)
    {
        _timer = new IntervalTimer(intervalMilliseconds, autoReset: true);
    }

    public event EventHandler? Elapsed
    {
        add => _timer.Elapsed += value;
        remove => _timer.Elapsed -= value;
    }

    public void Start() => _timer.Start();

    public void Dispose() => _timer.Dispose();
}
