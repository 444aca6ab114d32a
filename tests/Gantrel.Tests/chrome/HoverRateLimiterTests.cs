using Gantrel.Engine;

namespace Gantrel.Tests.chrome;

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

        _timer.Tick();
        Assert.Single(_passed);
        limiter.ValueChanged(third);
        limiter.ValueChanged(second);

        Assert.Equal(new[] { first, third }, _passed);
    }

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

        while (_passed.Count < 2 && DateTime.UtcNow < deadline)
        {
            limiter.ValueChanged(new PointerEventData());
            Thread.Sleep(10);
        }

        Assert.Equal(2, _passed.Count);
    }

    private HoverRateLimiter Limiter()
    {
        var limiter = new HoverRateLimiter(_timer);
        limiter.ValueReady += (_, e) => _passed.Add(e.Value);
        return limiter;
    }
}
