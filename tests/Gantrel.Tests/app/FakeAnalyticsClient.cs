namespace Gantrel.Tests.App;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Platform;

/// <summary>The scene's analytics client, recording every event as "category/action".</summary>
public sealed class FakeAnalyticsClient : Component, IAnalyticsClient
{
    public string AppName { get; set; } = "";

    public string AppVersion { get; set; } = "";

    public List<string> Events { get; } = new();

    /// <summary>Puts a client on the scene object the tracker looks for.</summary>
    public static FakeAnalyticsClient Instantiate() =>
        new SceneObject(AnalyticsTracker.ANALYTICS_CLIENT_OBJECT_NAME).AddComponent<FakeAnalyticsClient>();

    public void StartSession() => Events.Add("session");

    public void LogEvent(string category, string action, string label, long value) => Events.Add($"{category}/{action}");
}
