namespace Gantrel.IntegrationTests.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Platform;

/// <summary>An analytics client that keeps nothing: the keyboard tests are not about usage events.</summary>
internal sealed class SilentAnalyticsClient : Component, IAnalyticsClient
{
    public string AppName { get; set; } = "";

    public string AppVersion { get; set; } = "";

    public void StartSession()
    {
    }

    public void LogEvent(string category, string action, string label, long value)
    {
    }
}
