namespace Gantrel.Engine.Rendering;

using Gantrel.Engine.Core;

/// <summary>An RGBA texture known to the renderer by its native handle.</summary>
public sealed class Texture
{
    private Texture(int width, int height, int nativeHandle)
    {
        Width = width;
        Height = height;
        NativeHandle = nativeHandle;
    }

    public int Width { get; }

    public int Height { get; }

    public int NativeHandle { get; }

    /// <summary>A new texture with pixels in the engine's texture store.</summary>
    public static Texture Create(int width, int height) =>
        new(width, height, EngineHost.Current.Textures.Create(width, height));

    /// <summary>Wraps a texture that someone else (a plug-in) created by its handle.</summary>
    public static Texture CreateExternal(int width, int height, int nativeHandle) => new(width, height, nativeHandle);

    public override string ToString() => $"Texture(#{NativeHandle} {Width}x{Height})";
}
