namespace Gantrel.Platform.Desktop;

using Gantrel.Engine.Core;

/// <summary>Native textures of the desktop: slots of the engine's texture store, which the renderer uploads.</summary>
public sealed class DesktopNativeTextureCreator : INativeTextureCreator
{
    public int CreateNativeTexture(int widthPx, int heightPx)
    {
        if (widthPx <= 0 || heightPx <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(widthPx), $"A texture of {widthPx}×{heightPx} pixels cannot be created; both sizes must be positive.");
        }
        return EngineHost.Current.Textures.Create(widthPx, heightPx);
    }
}
