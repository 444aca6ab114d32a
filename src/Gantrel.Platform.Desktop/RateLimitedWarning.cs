namespace Gantrel.Platform.Desktop;

using Gantrel.Engine.Services;

/// <summary>The plug-in's rate-limited warnings (see <see cref="RateLimitedLog"/>).</summary>
internal sealed class RateLimitedWarning : RateLimitedLog
{
    public RateLimitedWarning(TimeSpan period, Func<DateTime>? clock = null, LogLevel level = LogLevel.Warning)
        : base(period, clock, level)
    {
    }

    /// <summary>A warning every five seconds at most.</summary>
    public RateLimitedWarning()
    {
    }
}
