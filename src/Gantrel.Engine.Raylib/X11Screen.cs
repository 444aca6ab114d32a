using System.Numerics;
using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// What the X server knows before a window has seen any event of its own: the screen's size, so that a
/// window can open at it without moving, and where the pointer is, which a window only learns from its
/// first motion event (until the mouse moves it would draw the pointer where it guessed).
/// </summary>
internal static class X11Screen
{
    /// <summary>The pointer's position on the screen, or null when there is no X display to ask.</summary>
    public static Vector2? PointerPosition(string? displayName)
    {
        if (string.IsNullOrEmpty(displayName) || !OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                var sameScreen = XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out var x, out var y, out _, out _, out _);
                return sameScreen != 0 ? new Vector2(x, y) : null;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    /// <summary>The size of the X display's default screen, or null when there is no X display to ask.</summary>
    public static (int Width, int Height)? ScreenSize(string? displayName)
    {
        if (string.IsNullOrEmpty(displayName) || !OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                var screen = XDefaultScreen(display);
                return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
}
