namespace Gantrel.Tests.WebView;

using Gantrel.Platform;

/// <summary>Hands out distinct native handles and records the sizes asked for.</summary>
public sealed class FakeNativeTextureCreator : INativeTextureCreator
{
    private int _nextHandle = 700;

    public List<(int WidthPx, int HeightPx, int Handle)> Created { get; } = new();

    public int CreateNativeTexture(int widthPx, int heightPx)
    {
        var handle = ++_nextHandle;
        Created.Add((widthPx, heightPx, handle));
        return handle;
    }
}
