using SkiaSharp;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;

/// <summary>
/// Loads the image library and runs its JPEG path once on a worker, while the first pages are still being
/// opened: otherwise the first screencast frame waits some 50 ms for the native library to load.
/// </summary>
internal static class DecoderWarmUp
{
    private static int _started;

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
        {
            return;
        }
        _ = Task.Run(() =>
        {
            try
            {
                using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
                using var jpeg = bitmap.Encode(SKEncodedImageFormat.Jpeg, 80);
                using var codec = SKCodec.Create(jpeg);
                using var decoded = new SKBitmap(codec.Info.WithColorType(SKColorType.Rgba8888));
                codec.GetPixels(decoded.Info, decoded.GetPixels());
            }
            catch (Exception e)
            {
                // The first real frame will say what is wrong with the library.
                Log.Info($"The image decoder could not be warmed up: {e.Message}");
            }
        });
    }
}
