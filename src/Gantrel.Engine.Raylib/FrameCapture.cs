namespace Gantrel.Engine.Raylib;

/// <summary>The pixels of one drawn frame: RGBA, rows top to bottom.</summary>
public sealed class FrameCapture
{
    public FrameCapture(byte[] pixels, int width, int height)
    {
        Pixels = pixels ?? throw new ArgumentNullException(nameof(pixels));
        Width = width;
        Height = height;
    }

    public byte[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour of a pixel, origin at the top left.</summary>
    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {Width}x{Height} frame.");
        }
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
