using System.Text.Json;

namespace Gantrel.Platform.Desktop;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Shared;

/// <summary>
/// The desktop's analytics client: it keeps usage events on this computer only, one JSON line per
/// event appended to a file in the data folder, and sends nothing over the network.
/// </summary>
public sealed class LocalAnalyticsClient : Component, IAnalyticsClient
{
    public const string FILE_NAME = "usage-events.jsonl";

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private string? _sessionId;
    private bool _folderChecked;

    public string AppName { get; set; } = "";

    public string AppVersion { get; set; } = "";

    /// <summary>The file the events go to.</summary>
    public string FilePath => Path.Combine(Application.PersistentDataPath, FILE_NAME);

    /// <summary>Creates the scene object the tracker looks for, with this client on it.</summary>
    public static LocalAnalyticsClient Instantiate() =>
        new SceneObject(AnalyticsTracker.ANALYTICS_CLIENT_OBJECT_NAME).AddComponent<LocalAnalyticsClient>();

    /// <summary>Starts a new session; the events that follow carry its id, so the runs can be told apart.</summary>
    public void StartSession() => _sessionId = Utils.NewId();

    public void LogEvent(string category, string action, string label, long value)
    {
        var usageEvent = new UsageEvent(DateTime.UtcNow, category, action, label, value, AppName, AppVersion, _sessionId);
        var line = JsonSerializer.Serialize(usageEvent, JsonOptions) + "\n";
        try
        {
            if (!_folderChecked)
            {
                // The data folder is the user's alone, made so here if this is the first to need it.
                PrivateFolder.Ensure(Application.PersistentDataPath);
                _folderChecked = true;
            }
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using var file = new FileStream(FilePath, options);
            file.Write(System.Text.Encoding.UTF8.GetBytes(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PrivateFolderException)
        {
            // Usage figures are not worth failing the user's action for.
            Log.Warning($"A usage event could not be written to {FilePath}: {e.Message}");
        }
    }

    private sealed record UsageEvent(
        DateTime Time,
        string Category,
        string Action,
        string Label,
        long Value,
        string AppName,
        string AppVersion,
        string? Session);
}
