using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Pointer button presses and releases as the X server saw them, one by one. Raylib samples the button
/// state once a frame, so a click whose press and release fall between two samples (a quick tap, or
/// xdotool's click) never shows; the X input extension's raw events keep every one. They come from
/// all devices, whatever window is under the pointer, so the caller decides whether a press is ours.
/// Raw key and motion events are asked for too, only so that the connection becomes readable when the
/// user does anything: a sleeping frame loop watches it (<see cref="X11InputWatch"/>) to wake at once.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIRawKeyPress = 13;
    private const int XIRawKeyRelease = 14;
    private const int XIRawMotion = 17;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtensionOffset = 32;
    private const int CookieEvTypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawEventDetailOffset = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on its own connection to the X display; null where there is no X server with raw input events.</summary>
    public static X11RawButtons? TryOpen(string? displayName)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8)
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
            // From version 2.1 on, raw events keep coming while a window holds the pointer grab that
            // every press starts; a 2.0 client would see the press and never its release.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 ||
                XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            mask[XIRawKeyPress >> 3] |= (byte)(1 << (XIRawKeyPress & 7));
            mask[XIRawKeyRelease >> 3] |= (byte)(1 << (XIRawKeyRelease & 7));
            mask[XIRawMotion >> 3] |= (byte)(1 << (XIRawMotion & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Calls back for every button event since the last call, in order: X11 button number and pressed.</summary>
    public void Drain(Action<int, bool> onButton)
    {
        var xEvent = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, xEvent);
            if (*(int*)xEvent != GenericEvent || *(int*)(xEvent + CookieExtensionOffset) != _opcode)
            {
                continue;
            }
            if (XGetEventData(_display, xEvent) == 0)
            {
                continue;
            }
            var evType = *(int*)(xEvent + CookieEvTypeOffset);
            var data = *(byte**)(xEvent + CookieDataOffset);
            var button = *(int*)(data + RawEventDetailOffset);
            XFreeEventData(_display, xEvent);
            if (evType is XIRawButtonPress or XIRawButtonRelease)
            {
                onButton(button, evType == XIRawButtonPress);
            }
        }
    }

    /// <summary>The socket of this connection to the X server, readable when events wait.</summary>
    public int ConnectionFd => XConnectionNumber(_display);

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XConnectionNumber(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, byte* xEvent);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, byte* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, byte* cookie);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
