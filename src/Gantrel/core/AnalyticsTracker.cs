namespace Gantrel.Core;

using Gantrel.Engine.Core;
using Gantrel.Platform;

/// <summary>Reports usage events through the analytics client that the scene provides.</summary>
public class AnalyticsTracker
{
    public const string ANALYTICS_CLIENT_OBJECT_NAME = "AnalyticsClient";

    private readonly IAnalyticsClient _analyticsClient;

    /// <summary>Finds the client on the scene object "AnalyticsClient" and tells it who is reporting.</summary>
    public AnalyticsTracker()
    {
        var clientObject = SceneObject.Find(ANALYTICS_CLIENT_OBJECT_NAME)
            ?? throw new InvalidOperationException(
                $"No active scene object named \"{ANALYTICS_CLIENT_OBJECT_NAME}\" was found; the scene must provide the analytics client before the tracker is created.");
        _analyticsClient = clientObject.GetComponent<IAnalyticsClient>()
            ?? throw new InvalidOperationException(
                $"The scene object \"{ANALYTICS_CLIENT_OBJECT_NAME}\" has no analytics client component.");
        _analyticsClient.AppName = Analytics.AppName;
        _analyticsClient.AppVersion = Analytics.AppVersion;
    }

    public void StartSession() => _analyticsClient.StartSession();

    /// <summary>Sends the event with an empty label and the value 0.</summary>
    public void LogEvent(string category, string action) => _analyticsClient.LogEvent(category, action, "", 0);
}
