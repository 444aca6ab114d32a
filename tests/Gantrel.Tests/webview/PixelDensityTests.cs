using System.Numerics;

namespace Gantrel.Tests.WebView;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.WebView;

public sealed class PixelDensityTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    [Theory]
    // current, drawn scale, limit → density
    [InlineData(1f, 1.0f, 2f, 1f)]      // at its usual distance: as laid out
    [InlineData(1f, 1.01f, 2f, 1f)]     // the projection's rounding is no reason to redraw
    [InlineData(1f, 1.1f, 2f, 1.25f)]   // drawn larger: the next step up, at once
    [InlineData(1f, 1.6f, 2f, 1.75f)]
    [InlineData(1f, 3.5f, 2f, 2f)]      // never denser than the browser was started for
    [InlineData(1f, 3.5f, 1.5f, 1.5f)]  // nor than the largest texture holds
    [InlineData(2f, 3.5f, 1.5f, 1.5f)]  // a smaller limit lowers a density already given
    [InlineData(1f, 0.5f, 2f, 1f)]      // drawn smaller than its page: still as laid out
    [InlineData(1.25f, 1.015f, 2f, 1.25f)] // resting on a boundary keeps the density
    [InlineData(1.25f, 1.0f, 2f, 1f)]   // back where it was: as laid out again
    [InlineData(1.75f, 0.9f, 2f, 1f)]   // down to the step it needs
    [InlineData(2f, 1.2f, 2f, 1.25f)]
    [InlineData(1.5f, 0f, 2f, 1.5f)]    // not measured (behind the viewer): unchanged
    [InlineData(1.5f, float.NaN, 2f, 1.5f)]
    public void TheDensityIsTheStepAtOrAboveTheDrawnScale(float current, float drawn, float limit, float expected) =>
        Assert.Equal(expected, PixelDensity.Choose(current, drawn, limit));

    [Theory]
    [InlineData(962, 578, 16384, 2f)]
    [InlineData(962, 578, 1600, 1.5f)]  // 1600 / 962 = 1.66: the step beneath
    [InlineData(3000, 900, 4096, 1.25f)]
    [InlineData(5000, 900, 4096, 1f)]   // larger than the texture already: never below 1
    public void TheLimitIsTheDensiestStepWhoseFrameFitsInTheLargestTexture(int width, int height, int maxTexture, float expected) =>
        Assert.Equal(expected, PixelDensity.Limit(width, height, maxTexture));

    [Theory]
    // distance from the eye → screen pixels per page pixel of a page 962 px wide drawn 962 / 550 units wide
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.5f, 2.0f)]
    [InlineData(2.0f, 0.5f)]
    public void APageFacingTheCameraIsDrawnAtTheScaleItsDistanceGives(float distance, float expected)
    {
        var (camera, page) = PageInFront(distance);

        var scale = PageOnScreen.Scale(camera, page, 962, 578, 1920, 1080);

        Assert.Equal(expected, scale, 0.02f);
    }

    [Fact]
    public void APageBehindTheCameraOrWithoutSizeHasNoScale()
    {
        var (camera, page) = PageInFront(-1f);
        Assert.Equal(0f, PageOnScreen.Scale(camera, page, 962, 578, 1920, 1080));
        var (_, front) = PageInFront(1f);
        Assert.Equal(0f, PageOnScreen.Scale(camera, front, 0, 578, 1920, 1080));
    }

    /// <summary>A camera at the origin looking along +z with the program's view angle, and a page centred in front of it.</summary>
    private static (Camera Camera, Transform Page) PageInFront(float distance)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 2f * MathF.Atan(540f / 550f) * 180f / MathF.PI;
        var (width, height) = (962f / 550f, 578f / 550f);
        var page = new SceneObject("Page").Transform;
        page.Position = new Vector3(-width / 2, height / 2, distance);
        page.LocalScale = new Vector3(width, height, 1);
        return (camera, page);
    }
}
