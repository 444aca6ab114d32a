namespace Gantrel.Engine.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed record RaylibBackendOptions
{
    public string Title { get; init; } = "Gantrel";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Waits for the display's refresh between frames. Benchmarks turn it off to see the frame's own cost.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Frames per second at most, 0 for no cap. A virtual display (Xvfb) has no refresh to wait for, so
    /// without a cap the frame loop would run as fast as the CPU allows.
    /// </summary>
    public int MaxFramesPerSecond { get; init; }
}
