namespace Gantrel.WebView;

using Gantrel.Engine.Rendering;
using Gantrel.Platform;

/// <summary>Textures allocated by the plug-in's native library, which its web views can draw into directly.</summary>
public class AndroidTextureCreator : ITextureCreator
{
    public const int NUMBER_OF_PIXELS_PER_SCENE_UNIT = 550;

    /// <summary>An external RGBA texture (8 bits a channel, no mipmaps) wrapping a new native texture.</summary>
    public Texture CreateTexture(float width, float height)
    {
        var widthPx = _convertSceneUnitsToPixels(width);
        var heightPx = _convertSceneUnitsToPixels(height);
        var handle = PluginRegistry.NativeTextures.CreateNativeTexture(widthPx, heightPx);
        return Texture.CreateExternal(widthPx, heightPx, handle);
    }

    private static int _convertSceneUnitsToPixels(float sceneUnits)
    {
        float pixels = sceneUnits * NUMBER_OF_PIXELS_PER_SCENE_UNIT;
        return (int)pixels;
    }
}
