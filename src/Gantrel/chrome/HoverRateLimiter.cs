namespace Gantrel.Chrome;

using Gantrel.Engine.Events;
using Gantrel.Engine.Scheduling;
using Gantrel.Shared;

/// <summary>
/// Lets through at most one hover per timer period: the first hover after each tick passes at once,
/// the rest until the next tick are dropped (not delayed). The periods follow the free-running timer.
/// </summary>
public class HoverRateLimiter : IDisposable
{
    public const double PERIOD_MILLISECONDS = 200;

    private readonly IHoverTimer _timer;
    // Cleared on the timer's worker thread, tested and set on the main thread; a stale read only
    // drops or passes one hover.
    private volatile bool _waitingForNextPeriod;

    public HoverRateLimiter()
        : this(new HoverIntervalTimer(PERIOD_MILLISECONDS))
    {
    }

    /// <summary>Uses the given engine timer; it is started here.</summary>
    public HoverRateLimiter(IntervalTimer timer)
        : this(new HoverIntervalTimer(timer))
    {
    }

    /// <summary>Uses the given timer (tests drive it); it is started here.</summary>
    public HoverRateLimiter(IHoverTimer timer)
    {
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        _timer.Elapsed += Timer_Elapsed;
        _timer.Start();
    }

    public event EventHandler<EventArgs<PointerEventData>>? ValueReady;

    /// <summary>Offers a hover; it is raised as <see cref="ValueReady"/> in this call when the period has no hover yet.</summary>
    public void ValueChanged(PointerEventData value)
    {
        if (_waitingForNextPeriod)
        {
            return;
        }
        _waitingForNextPeriod = true;
        _timer.PeriodUsed();
        OnValueReady(new EventArgs<PointerEventData>(value));
    }

    public void Dispose()
    {
        _timer.Elapsed -= Timer_Elapsed;
        _timer.Dispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void OnValueReady(EventArgs<PointerEventData> e) => ValueReady?.Invoke(this, e);

    private void Timer_Elapsed(object? sender, EventArgs e) => _waitingForNextPeriod = false;
}
