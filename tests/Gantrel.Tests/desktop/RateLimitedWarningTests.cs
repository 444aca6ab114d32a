namespace Gantrel.Tests.Desktop;

using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop;

public sealed class RateLimitedWarningTests
{
    [Fact]
    public void AFloodOfWarningsIsOneLinePerPeriodThatCountsTheRest()
    {
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var warning = new RateLimitedWarning(TimeSpan.FromSeconds(5), () => now);
        // A text of its own lets Record ignore what other code logs through the shared event
        // meanwhile.
        var text = "flood-" + Guid.NewGuid();
        var lines = new List<string>();
        void Record(LogLevel level, string message)
        {
            if (message.StartsWith(text, StringComparison.Ordinal))
            {
                lock (lines)
                {
                    lines.Add(message);
                }
            }
        }
        Log.MessageLogged += Record;
        try
        {
            // Only the first of the 10,000 calls returns true. The other 9,999 are counted in the
            // line at five seconds, and none are left to count at 65.
            var written = Enumerable.Range(0, 10_000).Count(_ => warning.Warn(text));
            now += TimeSpan.FromSeconds(5);
            warning.Warn(text);
            now += TimeSpan.FromSeconds(60);
            warning.Warn(text);

            Assert.Equal(1, written);
            Assert.Equal(new[] { text, $"{text} (9999 more like it were not logged.)", text }, lines);
        }
        finally
        {
            Log.MessageLogged -= Record;
        }
    }
}
