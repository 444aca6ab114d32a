namespace Gantrel.Platform;


/// <summary>The usage-analytics client component that the scene provides.</summary>
public interface IAnalyticsClient
{
    /// <summary>Reported with every event.</summary>
    string AppName { get; set; }

    /// <summary>Reported with every event.</summary>
    string AppVersion { get; set; }

    void StartSession();

    void LogEvent(string category, string action, string label, long value);
}
