/*
 * A component that accepts sessions and events and drops them, so code that reports analytics runs
 * without sending anything.
 */
namespace Gantrel.Tests.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Platform;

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
