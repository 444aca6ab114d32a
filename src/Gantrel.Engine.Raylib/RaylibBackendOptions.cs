namespace Gantrel.Engine.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed record RaylibBackendOptions
{
    public string Title { get; init; } = "Gantrel";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>
    /// Opens the window at the size of the display instead of <see cref="Width"/> × <see cref="Height"/>,
    /// maximised where a window manager keeps a work area (panels, docks) apart.
    /// </summary>
    public bool FitDisplay { get; init; }

    /// <summary>Opens the window over the whole display, without decorations. F11 switches it either way.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Waits for the display's refresh between frames. Benchmarks turn it off to see the frame's own cost.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Frames per second at most, 0 for no cap. A virtual display (Xvfb) has no refresh for vsync to wait
    /// for (an empty scene ran at over 800 frames a second there), and with software rendering each frame
    /// of the demo scene costs about 18 ms of CPU spread over the rasteriser's threads: uncapped, the
    /// window would starve the browser processes beside it. Only a key or button, or the release of a
    /// click, starts a frame before its time: those must not wait for the next beat.
    /// </summary>
    public int MaxFramesPerSecond { get; init; } = 60;

    /// <summary>
    /// Draws only frames with something new to show and lets the loop sleep while nothing happens. Off,
    /// every frame is drawn (as a headset must), which benchmarks of the drawing cost want too.
    /// </summary>
    public bool DrawOnDemand { get; init; } = true;

    /// <summary>
    /// How long the idle window sleeps at a time before it reads its events again where the X server's
    /// raw input is watched but the window's own connection could not be found: input wakes it at once,
    /// so this only bounds how late a resize or a close is seen. With both watched the window sleeps
    /// until something arrives; without the raw input naps are at most <see cref="UnwatchedIdlePollInterval"/>.
    /// </summary>
    public TimeSpan IdlePollInterval { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Naps of an idle window whose input cannot be watched: the most an input event then waits before
    /// its frame starts. Drawing every frame at 60 Hz, input waited up to a whole frame (16.7 ms) for the
    /// next event poll; each nap costs a little CPU (8 ms naps: about 1 % of a core).
    /// </summary>
    public TimeSpan UnwatchedIdlePollInterval { get; init; } = TimeSpan.FromMilliseconds(8);

    /// <summary>
    /// Milliseconds a frame may spend uploading texture frames; at least one upload is made whatever it
    /// costs. What does not fit waits for the next frame, newest frame first.
    /// </summary>
    public double UploadBudgetMilliseconds { get; init; } = 3;
}
