namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// One frame of what the browser draws over a page, premultiplied RGBA with transparency where the page
/// shows through. It is stretched over the page frame when the two sizes differ (for a moment after a resize).
/// </summary>
internal sealed class OverlayLayer
{
    public OverlayLayer(byte[] pixels, int width, int height)
    {
        if (pixels.Length < width * height * 4)
        {
            throw new ArgumentException("The overlay's pixels do not fill its size.", nameof(pixels));
        }
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public byte[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Blends the layer over an opaque RGBA page frame in place.</summary>
    public void DrawOver(byte[] page, int pageWidth, int pageHeight)
    {
        var source = Pixels;
        for (var y = 0; y < pageHeight; y++)
        {
            var sourceRow = (int)((long)y * Height / pageHeight) * Width;
            var target = y * pageWidth * 4;
            for (var x = 0; x < pageWidth; x++, target += 4)
            {
                var from = (sourceRow + (int)((long)x * Width / pageWidth)) * 4;
                var alpha = source[from + 3];
                if (alpha == 0)
                {
                    continue;
                }
                if (alpha == 255)
                {
                    page[target] = source[from];
                    page[target + 1] = source[from + 1];
                    page[target + 2] = source[from + 2];
                    continue;
                }
                var keep = 255 - alpha;
                page[target] = (byte)(source[from] + (page[target] * keep + 127) / 255);
                page[target + 1] = (byte)(source[from + 1] + (page[target + 1] * keep + 127) / 255);
                page[target + 2] = (byte)(source[from + 2] + (page[target + 2] * keep + 127) / 255);
            }
        }
    }
}
