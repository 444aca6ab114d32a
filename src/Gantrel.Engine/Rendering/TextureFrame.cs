namespace Gantrel.Engine.Rendering;

/// <summary>RGBA pixels, rows top to bottom, 4 bytes a pixel.</summary>
public sealed class TextureFrame
{
    public TextureFrame(byte[] pixels, int width, int height)
    {
        if (pixels.Length < width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        }
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public byte[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every pixel's alpha is full (a decoded JPEG): drawn as it is, nothing behind it need be blended in.</summary>
    public bool Opaque { get; init; }

    /// <summary>Increases with every frame published to the same texture.</summary>
    public long Sequence { get; internal set; }
}
