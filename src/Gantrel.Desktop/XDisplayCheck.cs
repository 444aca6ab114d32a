using System.Runtime.InteropServices;

namespace Gantrel.Desktop;


/// <summary>
/// Whether an X server answers on DISPLAY. The window library ends the process with a segmentation fault
/// when there is none; asking first lets the program say so instead.
/// </summary>
internal static partial class XDisplayCheck
{
    /// <summary>Null when the display can be opened; otherwise what to tell the user.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "Gantrel needs a graphical display, but DISPLAY is not set. Start it from a desktop session, or under xvfb-run.";
        }
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return $"Gantrel cannot open the display \"{display}\": no X server answers there. Check DISPLAY, or start it under xvfb-run.";
            }
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Gantrel needs the X11 library (libX11.so.6) to open its window; install it (for example `apt-get install libx11-6`).";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
