/*
 * Satisfies the analytics dependency as a scene component that discards sessions and events, so
 * tests report nothing.
 */
using Gantrel.Engine;

namespace Gantrel.Tests.keyboards;

internal sealed class FakeAnalyticsClient : Component, IAnalyticsClient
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
