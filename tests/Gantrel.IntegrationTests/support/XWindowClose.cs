/*
 * Builds the client message a window manager would send, over Xlib, and delivers it to another
 * program's window. Request opens its own connection to the test display for each call, fills the
 * event, sends it and closes the connection. It returns once the request is sent and does not wait
 * for the window to go, so a caller has to watch for that itself.
 */
using System.Runtime.InteropServices;

namespace Gantrel.IntegrationTests.Support;


/// <summary>
/// Asks a window to close as a window manager does when the user clicks its close button: a
/// WM_DELETE_WINDOW message. The test display has no window manager to do it.
/// </summary>
public static class XWindowClose
{
    private const int ClientMessage = 33;

    public static void Request(string windowId)
    {
        var display = XOpenDisplay(Display.Require());
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("The X display could not be opened.");
        }
        try
        {
            // The id must be decimal digits; a hexadecimal form such as 0x1a makes long.Parse
            // throw, and the finally block still closes the connection.
            var window = (IntPtr)long.Parse(windowId);
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // With an event mask of 0 the X server delivers the event to the client that created
            // the window. A zero result means the event could not be put into wire form.
            if (XSendEvent(display, window, false, 0, ref message) == 0)
            {
                throw new InvalidOperationException($"The close request could not be sent to the window {windowId}.");
            }
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // The client message of an XEvent, padded to the union's 192 bytes.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        /// <summary>
        /// The offsets follow Xlib's 64-bit layout: 4-byte ints are padded so that the next 8-byte
        /// field starts on a multiple of 8.
        /// </summary>
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public IntPtr Window;
        [FieldOffset(40)] public IntPtr MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public IntPtr Data0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long eventMask, ref XClientMessageEvent message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
