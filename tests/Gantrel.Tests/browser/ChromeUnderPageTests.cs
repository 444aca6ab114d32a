using System.Numerics;

namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Platform;

/// <summary>Which part of the chrome's quad the renderer may leave out under the tab's page.</summary>
public sealed class ChromeUnderPageTests : IDisposable
{
    private readonly BrowserFixture _browser = new();
    private readonly WebBrowserWindowView _view;

    public ChromeUnderPageTests()
    {
        // Textures in the engine's own store, so that the page's texture can be given pixels.
        PluginRegistry.NativeTextures = new StoreTextures(_browser.Engine);
        _view = _browser.Start();
    }

    public void Dispose() => _browser.Dispose();

    private Vector4 ChromeCovered =>
        _view.BrowserChrome.GetChild<Renderer>(WebBrowserChrome.VIEW_NAME).Material.GetVector(Material.CoveredRectProperty);

    [Fact]
    public void TheChromeLeavesOutTheViewportOnlyWhileThePageLiesInFrontWithPixelsToShow()
    {
        _browser.ChromeSends(_view, new { type = "VIEWPORT_RECT_CHANGED", top = 0.25f, right = 1f, bottom = 1f, left = 0f });
        _browser.Frames(1);
        Assert.Equal(Vector4.Zero, ChromeCovered);

        var handle = _view.Viewport.ViewportTexture.Texture.NativeHandle;
        _browser.Engine.Textures.Publish(handle, new byte[4 * 4 * 4], 4, 4, opaque: true);
        _browser.Frames(1);
        var covered = ChromeCovered;
        Assert.Equal(0f, covered.X, 4);
        Assert.Equal(0.25f, covered.Y, 4);
        Assert.Equal(1f, covered.Z, 4);
        Assert.Equal(0.75f, covered.W, 4);

        // The menu over the viewport: the page goes behind the chrome, which is drawn whole.
        _browser.ChromeSends(_view, new { type = "VIEWPORT_OBSTRUCTED" });
        _browser.Frames(1);
        Assert.Equal(Vector4.Zero, ChromeCovered);

        _browser.ChromeSends(_view, new { type = "VIEWPORT_UNOBSTRUCTED" });
        _view.Resize(1.5f, 1.2f);
        _browser.Frames(1);
        // Until the chrome reports its new layout the viewport fills the rest of the larger window.
        Assert.Equal(_view.Viewport.PageRect.Height / 1.2f, ChromeCovered.W, 4);
        Assert.Equal(1f, ChromeCovered.Z, 4);
    }

    private sealed class StoreTextures(EngineHost engine) : INativeTextureCreator
    {
        public int CreateNativeTexture(int widthPx, int heightPx) => engine.Textures.Create(widthPx, heightPx);
    }
}
