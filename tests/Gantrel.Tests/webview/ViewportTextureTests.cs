/*
 * Checks the texture a web view draws into, from the native texture the creator makes, through
 * ViewportTexture, to the material that ViewportTextureView puts on a quad. CreateQuad builds a
 * scene object with a Renderer and a view that is not yet initialised; a test then calls Init and
 * reads the result back from the renderer's material. The fake NativeTextures of the base class
 * records creations, so a test can compare handles or prove that a refused call made no texture.
 * Cutout and crop are set after Init, which gives the quad its own material.
 */
using System.Numerics;

namespace Gantrel.Tests.WebView;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.WebView;

public sealed class ViewportTextureTests : WebViewTestBase
{
    /// <summary>
    /// One unit is 550 pixels and the fraction is cut off, not rounded: 1.4 gives 770, 0.33 gives
    /// 181.5 and so 181, and 0.001 gives 0.55 and so a width of 0, which is accepted.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 1100, 1100)]
    [InlineData(1.4f, 0.33f, 770, 181)]
    [InlineData(0.001f, 1f, 0, 550)]
    public void TheCreatorWrapsANativeTextureOfThePixelSize(float width, float height, int widthPx, int heightPx)
    {
        var texture = TextureCreatorFactory.GetInstance().CreateTexture(width, height);

        var created = Assert.Single(NativeTextures.Created);
        Assert.Equal((widthPx, heightPx), (created.WidthPx, created.HeightPx));
        Assert.Equal((widthPx, heightPx, created.Handle), (texture.Width, texture.Height, texture.NativeHandle));
    }

    [Fact]
    public void EveryViewportTextureIsItsOwn1100PixelSquare()
    {
        var first = new ViewportTexture();
        var second = new ViewportTexture();

        Assert.Equal((1100, 1100), (first.Texture.Width, first.Texture.Height));
        Assert.NotEqual(first.GetNativeTexturePtr(), second.GetNativeTexturePtr());
        Assert.Equal(NativeTextures.Created.Select(c => c.Handle), new[] { first.GetNativeTexturePtr(), second.GetNativeTexturePtr() });
    }

    [Fact]
    public void ChangingTheTextureForgetsTheCachedHandleAndTellsListeners()
    {
        var viewportTexture = new ViewportTexture();
        // The handle has to be read once before the change: that read fills the cache, and without
        // it a stale handle would go unnoticed.
        var before = viewportTexture.GetNativeTexturePtr();
        var replacement = Texture.CreateExternal(1100, 1100, 4242);
        var changes = 0;
        viewportTexture.TextureChanged += (_, _) => changes++;

        viewportTexture.ChangeTexture(replacement);

        Assert.Equal(1, changes);
        Assert.Same(replacement, viewportTexture.Texture);
        Assert.NotEqual(before, viewportTexture.GetNativeTexturePtr());
        Assert.Equal(4242, viewportTexture.GetNativeTexturePtr());
    }

    [Fact]
    public void InitShowsTheTextureWithItsOwnCopyOfTheViewportMaterial()
    {
        var (view, renderer) = CreateQuad("Quad");

        view.Init();

        Assert.Equal(Material.ViewportShader, renderer.Material.Shader);
        Assert.Same(view.ViewportTexture.Texture, renderer.Material.MainTexture);
    }

    [Fact]
    public void ANewTextureIsShownOnTheQuad()
    {
        var (view, renderer) = CreateQuad("Quad");
        view.Init();
        var replacement = Texture.CreateExternal(1100, 1100, 4242);

        view.ViewportTexture.ChangeTexture(replacement);

        Assert.Same(replacement, renderer.Material.MainTexture);
    }

    /// <summary>
    /// The origin moves in by 0.01 of the size and the size keeps 0.98 of itself. In the first row
    /// 0.25 + 0.01 × 0.5 = 0.255 and 0.5 × 0.98 = 0.49. A negative origin is not clamped, and an
    /// empty rectangle stays empty.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 0.255f, 0.255f, 0.49f, 0.49f)]
    [InlineData(0f, 0f, 1f, 1f, 0.01f, 0.01f, 0.98f, 0.98f)]
    [InlineData(-0.5f, 0.2f, 1f, 0.4f, -0.49f, 0.204f, 0.98f, 0.392f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void TheCutoutIsTheRectangleShrunkByOnePercentOnEverySide(
        float x, float y, float width, float height, float cx, float cy, float cw, float ch)
    {
        var (view, renderer) = CreateQuad("Quad");
        view.Init();

        view.SetCutoutRect(new Rect(x, y, width, height));

        AssertClose(new Vector4(cx, cy, cw, ch), renderer.Material.GetVector("_VideoCutoutRect"));
    }

    [Fact]
    public void CropAndCutoutOfOneQuadLeaveOtherQuadsAlone()
    {
        var (page, pageRenderer) = CreateQuad("Page");
        var (video, videoRenderer) = CreateQuad("Video");
        page.Init();
        video.Init();

        page.SetCutoutRect(new Rect(0.25f, 0.25f, 0.5f, 0.5f));
        video.SetCropRect(new Rect(0.5f, 0f, 0.5f, 1f));

        Assert.Equal(new Vector4(0.5f, 0f, 0.5f, 1f), videoRenderer.Material.GetVector("_CropRect"));
        Assert.False(videoRenderer.Material.HasVector("_VideoCutoutRect"));
        Assert.False(pageRenderer.Material.HasVector("_CropRect"));
        // The material loaded by name must stay without vectors; a write to it instead of to the
        // quad's copy could reach other quads.
        Assert.Empty(Resources.Current.LoadMaterial("AndroidViewportMaterial").Vectors);
    }

    [Fact]
    public void AViewWithoutAQuadRendererSaysWhatItNeeds()
    {
        var view = new SceneObject("Bare").AddComponent<ViewportTextureView>();

        // Init misses the renderer before it has created a texture, so the failure leaves no
        // native texture behind.
        var error = Assert.Throws<InvalidOperationException>(view.Init);

        Assert.Contains("Renderer", error.Message);
        Assert.Empty(NativeTextures.Created);
    }

    [Fact]
    public void ASecondInitIsRefusedAndKeepsTheTextureTheWebViewDrawsInto()
    {
        var (view, renderer) = CreateQuad("Quad");
        view.Init();
        var texture = view.ViewportTexture;

        // The refusal must come before a second texture is made, or the quad would show one the
        // web view does not draw into.
        Assert.Throws<InvalidOperationException>(view.Init);

        Assert.Same(texture, view.ViewportTexture);
        Assert.Same(texture.Texture, renderer.Material.MainTexture);
        Assert.Single(NativeTextures.Created);
    }

    private static (ViewportTextureView View, Renderer Renderer) CreateQuad(string name)
    {
        var quad = new SceneObject(name);
        var renderer = quad.AddComponent<Renderer>();
        return (quad.AddComponent<ViewportTextureView>(), renderer);
    }

    /// <summary>
    /// Compares by distance, because products such as 0.01 × 0.4 are not exact in float.
    /// </summary>
    private static void AssertClose(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-6f, $"expected {expected}, got {actual}");
}
