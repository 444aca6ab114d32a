/*
 * Checks that the hover limiter passes the first hover of a period at once and drops the rest.
 * Most tests inject a manual timer, so that a period ends when they call Tick; the last two run
 * the real timer and wait for it. Hovers that pass are collected in _passed.
 */
namespace Gantrel.Tests.Chrome;

using Gantrel.Chrome;
using Gantrel.Engine.Events;

public sealed class HoverRateLimiterTests
{
    private readonly ManualHoverTimer _timer = new();
    private readonly List<PointerEventData> _passed = new();

    [Fact]
    public void TheFirstHoverOfEachPeriodPassesAtOnceAndTheRestAreDropped()
    {
        using var limiter = Limiter();
        var first = new PointerEventData();
        var second = new PointerEventData();
        var third = new PointerEventData();

        limiter.ValueChanged(first);
        limiter.ValueChanged(second);
        Assert.Equal(new[] { first }, _passed);
        // The dropped hover must not use the period a second time.
        Assert.Equal(1, _timer.PeriodsUsed);

        _timer.Tick();
        Assert.Single(_passed);
        limiter.ValueChanged(third);
        limiter.ValueChanged(second);

        Assert.Equal(new[] { first, third }, _passed);
    }

    /// <summary>
    /// Three idle ticks still allow one pass: the limiter remembers that it is open, not how often
    /// it was opened.
    /// </summary>
    [Fact]
    public void TicksWithoutHoversDoNotStoreUpPasses()
    {
        using var limiter = Limiter();
        _timer.Tick();
        _timer.Tick();
        _timer.Tick();

        limiter.ValueChanged(new PointerEventData());
        limiter.ValueChanged(new PointerEventData());

        Assert.Single(_passed);
    }

    [Fact]
    public void TheTimerRunsFromCreationUntilDisposal()
    {
        var limiter = Limiter();
        Assert.True(_timer.Started);

        limiter.Dispose();

        Assert.True(_timer.Disposed);
    }

    [Fact]
    public void TheRealTimerOpensTheNextPeriodOnItsOwn()
    {
        using var limiter = new HoverRateLimiter();
        limiter.ValueReady += (_, e) => _passed.Add(e.Value);
        var deadline = DateTime.UtcNow.AddSeconds(5);

        // Keeps offering hovers until a second one passes, which takes a real tick; the deadline
        // stops a dead timer from hanging the test.
        while (_passed.Count < 2 && DateTime.UtcNow < deadline)
        {
            limiter.ValueChanged(new PointerEventData());
            Thread.Sleep(10);
        }

        Assert.Equal(2, _passed.Count);
    }

    [Fact]
    public void TheRealTimerTellsOnlyTheEndOfAUsedPeriod()
    {
        using var timer = new HoverIntervalTimer(30);
        var ticks = 0;
        // Elapsed comes from another thread while this one sleeps, hence the atomic count.
        timer.Elapsed += (_, _) => Interlocked.Increment(ref ticks);
        timer.Start();

        Thread.Sleep(200);
        // An unused period ends silently, however long the timer has run.
        Assert.Equal(0, Volatile.Read(ref ticks));

        // Marking the same period twice must still give one tick.
        timer.PeriodUsed();
        timer.PeriodUsed();
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (Volatile.Read(ref ticks) == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }
        Thread.Sleep(200);
        Assert.Equal(1, Volatile.Read(ref ticks));

        // Using a later period brings a tick again, so the timer is not spent after the first.
        timer.PeriodUsed();
        deadline = DateTime.UtcNow.AddSeconds(5);
        while (Volatile.Read(ref ticks) == 1 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }
        Assert.Equal(2, Volatile.Read(ref ticks));
    }

    private HoverRateLimiter Limiter()
    {
        var limiter = new HoverRateLimiter(_timer);
        limiter.ValueReady += (_, e) => _passed.Add(e.Value);
        return limiter;
    }
}
