namespace Gantrel.WebView;

using Gantrel.Engine.Rendering;

/// <summary>Creates the textures that web views draw into.</summary>
public interface ITextureCreator
{
    /// <summary>A texture for a view of the given size in scene units.</summary>
    Texture CreateTexture(float width, float height);
}
