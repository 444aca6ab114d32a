using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Reads what an X window (or the whole screen) shows, as a screenshot tool would: for tests and
/// benchmarks that look at a program running in another process. One connection serves every
/// capture, so that quick polling does not use up the X server's clients.
/// </summary>
public sealed class XScreenCapture : IDisposable
{
    private const int ZPixmap = 2;
    private IntPtr _display;

    private XScreenCapture(IntPtr display)
    {
        _display = display;
    }

    public static XScreenCapture Open(string displayName)
    {
        var display = XOpenDisplay(displayName);
        return display == IntPtr.Zero
            ? throw new InvalidOperationException($"The X display {displayName} could not be opened for a screenshot.")
            : new XScreenCapture(display);
    }

    /// <summary>One capture on a connection of its own.</summary>
    public static (byte[] Rgba, int Width, int Height) CaptureOnce(string displayName, string? windowId = null)
    {
        using var capture = Open(displayName);
        return capture.Capture(windowId);
    }

    /// <summary>The size of the screen.</summary>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            XGetWindowAttributes(Display, XDefaultRootWindow(Display), out var attributes);
            return (attributes.Width, attributes.Height);
        }
    }

    /// <summary>
    /// RGBA rows, top row first, of a rectangle of the window (the whole window when no size is given),
    /// or of the screen when no window is given.
    /// </summary>
    public (byte[] Rgba, int Width, int Height) Capture(string? windowId = null, int x = 0, int y = 0, int width = 0, int height = 0)
    {
        var window = windowId == null ? XDefaultRootWindow(Display) : (IntPtr)long.Parse(windowId);
        if (width == 0 || height == 0)
        {
            if (XGetWindowAttributes(Display, window, out var attributes) == 0)
            {
                throw new InvalidOperationException($"The window {windowId} has no attributes; is it still open?");
            }
            (width, height) = (attributes.Width - x, attributes.Height - y);
        }
        var image = XGetImage(Display, window, x, y, (uint)width, (uint)height, ~0UL, ZPixmap);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException($"The window {windowId ?? "root"} could not be read.");
        }
        try
        {
            return ToRgba(Marshal.PtrToStructure<XImage>(image));
        }
        finally
        {
            XFree(Marshal.ReadIntPtr(image, XImageDataOffset));
            XFree(image);
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    private IntPtr Display => _display != IntPtr.Zero ? _display : throw new ObjectDisposedException(nameof(XScreenCapture));

    private static (byte[] Rgba, int Width, int Height) ToRgba(XImage image)
    {
        if (image.BitsPerPixel != 32)
        {
            throw new NotSupportedException($"Screenshots of {image.BitsPerPixel}-bit windows are not read here; the display must be 24-bit.");
        }
        var rgba = new byte[image.Width * image.Height * 4];
        var row = new byte[image.BytesPerLine];
        for (var y = 0; y < image.Height; y++)
        {
            Marshal.Copy(image.Data + y * image.BytesPerLine, row, 0, image.BytesPerLine);
            for (var x = 0; x < image.Width; x++)
            {
                // Little-endian 24-bit visuals keep blue, green, red and a pad byte.
                var o = (y * image.Width + x) * 4;
                rgba[o] = row[x * 4 + 2];
                rgba[o + 1] = row[x * 4 + 1];
                rgba[o + 2] = row[x * 4];
                rgba[o + 3] = 255;
            }
        }
        return (rgba, image.Width, image.Height);
    }

    private static readonly int XImageDataOffset = (int)Marshal.OffsetOf<XImage>(nameof(XImage.Data));

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public IntPtr Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int BorderWidth;
        public int Depth;
        // The rest of the structure is not read; room for it.
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 32)]
        public long[] Rest;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out XWindowAttributes attributes);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
