/*
 * Picks the texture creator for ViewportTexture; every call makes a new one.
 */
namespace Gantrel.WebView;


public static class TextureCreatorFactory
{
    public static ITextureCreator GetInstance() => new AndroidTextureCreator();
}
