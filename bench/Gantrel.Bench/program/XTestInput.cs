using System.Runtime.InteropServices;

namespace Gantrel.Bench.Program;

/// <summary>
/// Pointer input made by the X server itself (the XTest extension, as xdotool uses), sent from this
/// process so that a measurement starts when the event leaves, not when a helper program has started.
/// </summary>
internal sealed class XTestInput : IDisposable
{
    private readonly IntPtr _display;

    private XTestInput(IntPtr display) => _display = display;

    public static XTestInput Open(string displayName)
    {
        var display = XOpenDisplay(displayName);
        return display == IntPtr.Zero
            ? throw new InvalidOperationException($"The X display {displayName} could not be opened for input.")
            : new XTestInput(display);
    }

    /// <summary>Moves the pointer to the screen position; returns once the server has the event.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    public void Button(int button, bool pressed)
    {
        XTestFakeButtonEvent(_display, (uint)button, pressed ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
