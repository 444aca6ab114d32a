namespace Gantrel.Engine.Services;

using Gantrel.Engine.Core;

/// <summary>Frame time of the running engine.</summary>
public static class Time
{
    /// <summary>Seconds the last frame took.</summary>
    public static float DeltaTime => EngineHost.Current.DeltaTime;

    /// <summary>Seconds since the engine started, advanced once per frame.</summary>
    public static double TimeSinceStart => EngineHost.Current.TimeSinceStart;

    /// <summary>Number of frames begun so far (the first frame is 1).</summary>
    public static long FrameCount => EngineHost.Current.FrameCount;
}
