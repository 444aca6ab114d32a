/*
 * Checks how a viewport turns rectangles into transforms and shader values for its page quad and
 * its video quad. The constructor builds by hand the child objects that Init looks up by name,
 * since no template is used here. A test calls Init first, then sets a rectangle and reads the
 * positioners and the materials back.
 */
using System.Numerics;

namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Tests.WebView;
using Gantrel.WebView;

public sealed class WebBrowserViewportTests : WebViewTestBase
{
    private readonly SceneObject _root;
    private readonly WebBrowserViewport _viewport;
    private readonly Transform _pagePositioner;
    private readonly Transform _videoPositioner;
    private readonly Renderer _page;
    private readonly Renderer _video;

    public WebBrowserViewportTests()
    {
        _root = new SceneObject("Viewport");
        _viewport = _root.AddComponent<WebBrowserViewport>();
        _pagePositioner = new SceneObject("WebBrowserViewportPositioner", _root.Transform).Transform;
        // The nines are values SetRect has to overwrite, while the depth of 0.1 and the Z scale of
        // 3 have to survive it.
        _pagePositioner.LocalPosition = new Vector3(9, 9, 0.1f);
        _pagePositioner.LocalScale = new Vector3(9, 9, 3);
        _page = Quad("WebBrowserViewportView", _pagePositioner);
        _videoPositioner = new SceneObject("VideoRectPositioner", _root.Transform).Transform;
        _videoPositioner.LocalPosition = new Vector3(0, 0, 0.2f);
        _video = Quad("VideoLayer", _videoPositioner);
    }

    private static Renderer Quad(string name, Transform parent)
    {
        var quad = new SceneObject(name, parent);
        var renderer = quad.AddComponent<Renderer>();
        quad.AddComponent<ViewportTextureView>();
        return renderer;
    }

    /// <summary>
    /// Crop values come out of float division and subtraction, so they are compared by distance and
    /// not for equality.
    /// </summary>
    private static void AssertClose(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void InitShowsTwoTexturesAndHidesTheVideoLayer()
    {
        _viewport.Init();

        Assert.Same(_viewport.ViewportTexture.Texture, _page.Material.MainTexture);
        Assert.Same(_viewport.VideoLayerTexture.Texture, _video.Material.MainTexture);
        Assert.NotSame(_viewport.ViewportTexture, _viewport.VideoLayerTexture);
        Assert.Equal(Vector3.Zero with { Z = 0.2f }, _videoPositioner.LocalPosition);
        // A width of zero is what hides the layer until a video rectangle arrives.
        Assert.Equal(0, _videoPositioner.LocalScale.X);
        Assert.Equal(Vector4.Zero, _video.Material.GetVector("_CropRect"));
    }

    [Fact]
    public void TheViewportRectangleMovesAndScalesThePageQuadWithYDownwards()
    {
        _viewport.Init();

        _viewport.SetRect(new Rect(0.1f, 0.2f, 0.8f, 0.6f));

        Assert.Equal(new Vector3(0.1f, -0.2f, 0.1f), _pagePositioner.LocalPosition);
        Assert.Equal(new Vector3(0.8f, 0.6f, 3), _pagePositioner.LocalScale);
    }

    /// <summary>
    /// The last four numbers are the crop, as fractions of the video itself. For (-0.25, -0.5, 2,
    /// 2) the viewport's left edge lies 0.25 / 2 = 0.125 into the video, its top 0.5 / 2 = 0.25,
    /// and 1 / 2 = 0.5 of each side shows. A video wholly inside needs no crop and gives zeros, as
    /// does one of zero size.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 0f, 0f, 0f, 0f)]
    [InlineData(-0.5f, 0f, 1f, 1f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 1f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(-0.25f, -0.5f, 2f, 2f, 0.125f, 0.25f, 0.5f, 0.5f)]
    [InlineData(0.3f, 0.3f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void TheVideoIsCroppedToTheViewport(float x, float y, float w, float h, float cx, float cy, float cw, float ch)
    {
        _viewport.Init();

        _viewport.SetVideoRect(new Rect(x, y, w, h));

        AssertClose(new Vector4(cx, cy, cw, ch), _video.Material.GetVector("_CropRect"));
        // Cropping leaves the quad alone: it keeps the full video rectangle even where that sticks
        // out of the viewport.
        Assert.Equal(new Vector3(x, -y, 0.2f), _videoPositioner.LocalPosition);
        Assert.Equal(new Vector3(w, h, 1), _videoPositioner.LocalScale);
    }

    [Fact]
    public void ThePageGetsAHoleWhereTheVideoIs()
    {
        _viewport.Init();

        _viewport.SetVideoRect(new Rect(0.25f, 0.25f, 0.5f, 0.5f));

        // The hole is 0.005 smaller than the video on each side: it starts at 0.25 + 0.005 and is
        // 0.5 - 0.01 wide.
        AssertClose(new Vector4(0.255f, 0.255f, 0.49f, 0.49f), _page.Material.GetVector("_VideoCutoutRect"));
    }

    [Fact]
    public void AMissingPartIsNamed()
    {
        // Has none of the children the constructor gives the other viewport, so Init fails at the
        // page positioner and names it.
        var bare = new SceneObject("Bare").AddComponent<WebBrowserViewport>();

        var error = Assert.Throws<InvalidOperationException>(() => bare.Init());

        Assert.Equal("No child WebBrowserViewportPositioner instance found.", error.Message);
    }
}
