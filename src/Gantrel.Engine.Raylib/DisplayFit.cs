using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Sizes the open window to the display it is on: the whole display (or the work area a window manager
/// leaves, by maximising), or the display without decorations in full screen.
/// </summary>
internal static class DisplayFit
{
    /// <summary>The key that switches full screen on and off, as in desktop browsers.</summary>
    public const KeyboardKey FullscreenKey = KeyboardKey.F11;

    /// <summary>
    /// The size to open the window at: the screen's where it is to fit the display, so that it opens in
    /// place (moved after it opened, it would receive its first events as if it stood where it was).
    /// </summary>
    public static (int Width, int Height) OpeningSize(RaylibBackendOptions options) =>
        options.FitDisplay && X11Screen.ScreenSize(Environment.GetEnvironmentVariable("DISPLAY")) is { } screen
            ? screen
            : (options.Width, options.Height);

    /// <summary>Fits the opened window to its monitor (a screen of several spans them all) and to the work area, or puts it in full screen.</summary>
    public static void Apply(RaylibBackendOptions options)
    {
        if (options.FitDisplay)
        {
            var monitor = GetCurrentMonitor();
            var (width, height) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            if (width > 0 && height > 0 && (width != GetScreenWidth() || height != GetScreenHeight()))
            {
                SetWindowSize(width, height);
                var position = GetMonitorPosition(monitor);
                SetWindowPosition((int)position.X, (int)position.Y);
            }
            // Without a window manager this does nothing and the window keeps the display's size; with
            // one it takes the work area, clear of panels and docks.
            MaximizeWindow();
        }
        if (options.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>
    /// Full screen as a borderless window the size of the display: the display's mode is never changed,
    /// and switching back restores the window's size and place. A window manager is asked for its
    /// full-screen state too, without which it would keep the window clear of its panels.
    /// </summary>
    public static void ToggleFullscreen()
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            X11FullScreenState.Request(fullScreen: false);
            ToggleBorderlessWindowed();
        }
        else
        {
            ToggleBorderlessWindowed();
            X11FullScreenState.Request(fullScreen: true);
        }
    }
}
