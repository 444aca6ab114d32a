namespace Gantrel.IntegrationTests.Support;

using Gantrel.Engine.Raylib;

/// <summary>Screenshots of a window of another process on the test display.</summary>
public static class XWindowCapture
{
    /// <summary>The window's pixels as RGBA rows, top row first.</summary>
    public static (byte[] Rgba, int Width, int Height) Capture(string windowId) => XScreenCapture.CaptureOnce(Display.Require(), windowId);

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
}
