namespace Gantrel.Engine.Services;

using Gantrel.Engine.Core;

/// <summary>Facts about the running application and its device, and the pause notification.</summary>
public static class Application
{
    /// <summary>Raised on the main thread when the app is paused (true) or resumed (false).</summary>
    public static event Action<bool>? PauseChanged
    {
        add => EngineHost.Current.PauseChanged += value;
        remove => EngineHost.Current.PauseChanged -= value;
    }

    public static bool IsPaused => EngineHost.Current.IsPaused;

    public static bool IsDevelopmentBuild => EngineHost.Current.Options.IsDevelopmentBuild;

    public static SystemLanguage SystemLanguage => EngineHost.Current.Options.SystemLanguage;

    public static string Version => EngineHost.Current.Options.Version;

    public static int DisplayWidth => EngineHost.Current.Options.DisplayWidth;

    public static string PersistentDataPath => EngineHost.Current.Options.PersistentDataPath;

    public static string LoadedDeviceName => EngineHost.Current.Options.LoadedDeviceName;

    /// <summary>Asks the host to end the frame loop after the current frame.</summary>
    public static void Quit() => EngineHost.Current.RequestQuit();
}
