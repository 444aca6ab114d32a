namespace Gantrel.Tests.Chrome;

using Gantrel.Chrome;

/// <summary>A chrome whose hover rate limiter ticks by hand.</summary>
public sealed class ManualTimerChrome : WebBrowserChrome
{
    public ManualHoverTimer HoverTimer { get; } = new();

    protected override HoverRateLimiter CreateHoverRateLimiter() => new(HoverTimer);
}
