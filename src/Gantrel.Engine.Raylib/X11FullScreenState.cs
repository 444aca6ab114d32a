using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Asks the window manager, if there is one, to show the window over the whole display, panels and
/// docks included: a borderless window the size of the display is still kept inside the work area by a
/// window manager, and only its full-screen state lets it cover a panel. Without a window manager no one
/// answers and the borderless window already covers the display.
/// </summary>
internal static class X11FullScreenState
{
    private const int CLIENT_MESSAGE = 33;
    private const long SUBSTRUCTURE_NOTIFY_MASK = 1L << 19;
    private const long SUBSTRUCTURE_REDIRECT_MASK = 1L << 20;
    private const long REMOVE = 0;
    private const long ADD = 1;
    // The request comes from an ordinary application.
    private const long SOURCE_APPLICATION = 1;
    // The size of Xlib's XEvent union on 64-bit systems.
    private const int EVENT_SIZE = 192;

    // The predefined atoms of the types of the properties read.
    private static readonly UIntPtr XA_CARDINAL = 6;
    private static readonly UIntPtr XA_WINDOW = 33;

    /// <summary>
    /// Adds or removes the full-screen state of this process's window; does nothing where there is no X
    /// display or no window manager.
    /// </summary>
    public static void Request(bool fullScreen)
    {
        var displayName = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(displayName) || !OperatingSystem.IsLinux() || IntPtr.Size != 8)
        {
            return;
        }
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                return;
            }
            try
            {
                var window = OwnWindow(display);
                if (window == IntPtr.Zero)
                {
                    return;
                }
                var state = XInternAtom(display, "_NET_WM_STATE", false);
                var fullScreenAtom = XInternAtom(display, "_NET_WM_STATE_FULLSCREEN", false);
                // The XClientMessageEvent of a 64-bit Xlib: type, serial, send_event, display, window,
                // message_type, format, then five longs of data.
                var message = new byte[EVENT_SIZE];
                BitConverter.TryWriteBytes(message.AsSpan(0), CLIENT_MESSAGE);
                BitConverter.TryWriteBytes(message.AsSpan(16), 1);
                BitConverter.TryWriteBytes(message.AsSpan(24), (long)display);
                BitConverter.TryWriteBytes(message.AsSpan(32), (long)window);
                BitConverter.TryWriteBytes(message.AsSpan(40), (long)state);
                BitConverter.TryWriteBytes(message.AsSpan(48), 32);
                BitConverter.TryWriteBytes(message.AsSpan(56), fullScreen ? ADD : REMOVE);
                BitConverter.TryWriteBytes(message.AsSpan(64), (long)fullScreenAtom);
                BitConverter.TryWriteBytes(message.AsSpan(80), SOURCE_APPLICATION);
                XSendEvent(display, XDefaultRootWindow(display), false, (IntPtr)(SUBSTRUCTURE_REDIRECT_MASK | SUBSTRUCTURE_NOTIFY_MASK), message);
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: there is no window manager to ask either.
        }
    }

    /// <summary>
    /// The window of this process among those the window manager lists (the window library marks its
    /// windows with their process); none without a window manager, which is the only one to ask.
    /// </summary>
    private static IntPtr OwnWindow(IntPtr display)
    {
        var clients = XInternAtom(display, "_NET_CLIENT_LIST", true);
        var processAtom = XInternAtom(display, "_NET_WM_PID", true);
        if (clients == UIntPtr.Zero || processAtom == UIntPtr.Zero)
        {
            return IntPtr.Zero;
        }
        foreach (var window in Longs(display, XDefaultRootWindow(display), clients, XA_WINDOW))
        {
            var owner = Longs(display, (IntPtr)window, processAtom, XA_CARDINAL);
            if (owner.Length == 1 && owner[0] == Environment.ProcessId)
            {
                return (IntPtr)window;
            }
        }
        return IntPtr.Zero;
    }

    /// <summary>A property of 32-bit items, which Xlib hands out as longs; empty when the window has none.</summary>
    private static long[] Longs(IntPtr display, IntPtr window, UIntPtr property, UIntPtr type)
    {
        if (XGetWindowProperty(display, window, property, 0, 4096, false, type, out _, out var format, out var count, out _, out var data) != 0 ||
            data == IntPtr.Zero)
        {
            return Array.Empty<long>();
        }
        try
        {
            if (format != 32)
            {
                return Array.Empty<long>();
            }
            var items = new long[(int)count];
            Marshal.Copy(data, items, 0, items.Length);
            return items;
        }
        finally
        {
            XFree(data);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, UIntPtr property, long offset, long length, bool delete,
        UIntPtr requestedType, out UIntPtr actualType, out int actualFormat, out ulong itemCount, out ulong bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern UIntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr eventMask, byte[] message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
