using System.Runtime.InteropServices;

namespace Gantrel.IntegrationTests.support;

/// <summary>
/// Reads what an X window shows, as another program (a screenshot tool) would: for tests of a program
/// running in a child process, whose frames the test cannot read from inside.
/// </summary>
public static class XWindowCapture
{
    private const int ZPixmap = 2;

    /// <summary>The window's pixels as RGBA rows, top row first.</summary>
    public static (byte[] Rgba, int Width, int Height) Capture(string windowId)
    {
        var display = XOpenDisplay(Display.Require());
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("The X display could not be opened for a screenshot.");
        }
        try
        {
            var window = (IntPtr)long.Parse(windowId);
            if (XGetWindowAttributes(display, window, out var attributes) == 0)
            {
                throw new InvalidOperationException($"The window {windowId} has no attributes; is it still open?");
            }
            var image = XGetImage(display, window, 0, 0, (uint)attributes.Width, (uint)attributes.Height, ~0UL, ZPixmap);
            if (image == IntPtr.Zero)
            {
                throw new InvalidOperationException($"The window {windowId} could not be read.");
            }
            try
            {
                return ToRgba(Marshal.PtrToStructure<XImage>(image));
            }
            finally
            {
                var data = Marshal.ReadIntPtr(image, XImageDataOffset);
                XFree(data);
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The colour at a window pixel.</summary>
    public static (byte R, byte G, byte B) At((byte[] Rgba, int Width, int Height) frame, int x, int y)
    {
        var i = (y * frame.Width + x) * 4;
        return (frame.Rgba[i], frame.Rgba[i + 1], frame.Rgba[i + 2]);
    }

    public static string Save((byte[] Rgba, int Width, int Height) frame, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, $"{name}.png");
        Png.Write(path, frame.Rgba, frame.Width, frame.Height);
        return path;
    }

    private static (byte[] Rgba, int Width, int Height) ToRgba(XImage image)
    {
        if (image.BitsPerPixel != 32)
        {
            throw new NotSupportedException($"Screenshots of {image.BitsPerPixel}-bit windows are not read here; the test display must be 24-bit.");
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
    private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out XWindowAttributes attributes);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
