namespace Gantrel.Platform;


/// <summary>The plug-in's native library: allocates RGBA textures that web views draw into.</summary>
public interface INativeTextureCreator
{
    /// <summary>Returns the native handle of a new texture of the given pixel size.</summary>
    int CreateNativeTexture(int widthPx, int heightPx);
}
