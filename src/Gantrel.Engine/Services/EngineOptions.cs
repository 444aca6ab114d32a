namespace Gantrel.Engine.Services;

/// <summary>What the host tells the engine about the device it runs on.</summary>
public sealed record EngineOptions
{
    public bool IsDevelopmentBuild { get; init; }

    public SystemLanguage SystemLanguage { get; init; } = SystemLanguage.English;

    public string Version { get; init; } = "0.1.0";

    /// <summary>Width of the headset display in pixels.</summary>
    public int DisplayWidth { get; init; } = 2560;

    /// <summary>Folder for files that must outlive the process (the history database).</summary>
    public string PersistentDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "gantrel-data");

    /// <summary>Name of the VR device the runtime loaded, such as "Oculus" or "daydream".</summary>
    public string LoadedDeviceName { get; init; } = "Oculus";
}
