namespace Gantrel.Tests.Desktop;

using Gantrel.Desktop;

public sealed class ViewFieldOfViewTests
{
    [Theory]
    // pixels per scene unit, distance, lines: a plane at the distance is drawn at the scale on that many lines
    [InlineData(550f, 1.0f, 1080)]
    [InlineData(550f, 0.8f, 1080)]
    [InlineData(550f, 1.0f, 720)]
    [InlineData(1100f, 2.0f, 1440)]
    public void AViewOfTheAngleDrawsAPlaneAtTheDistanceAtTheScale(float pixelsPerUnit, float distance, int lines)
    {
        var degrees = ViewFieldOfView.Degrees(pixelsPerUnit, distance, lines);

        Assert.Equal(pixelsPerUnit, ViewFieldOfView.ScreenPixelsPerSceneUnit(degrees, distance, lines), 2);
    }

    [Fact]
    public void AWindowAtItsDefaultDistanceIsDrawnAboutOnePixelAPagePixelOnA1080LineDisplayAndSmallerOnFewerLines()
    {
        var degrees = ViewFieldOfView.Degrees(550f, 1.0f);

        // Half the 1080 lines span 540 / 550 of a scene unit at one unit's distance.
        Assert.Equal(2 * Math.Atan(540.0 / 550.0) * 180 / Math.PI, degrees, 3);
        Assert.Equal(1f, ViewFieldOfView.ScreenPixelsPerSceneUnit(degrees, 1.0f, 1080) / 550f, 3);
        Assert.Equal(720f / 1080f, ViewFieldOfView.ScreenPixelsPerSceneUnit(degrees, 1.0f, 720) / 550f, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 1080)]
    [InlineData(550f, 0f, 1080)]
    [InlineData(550f, 1f, 0)]
    public void ANonPositiveScaleDistanceOrHeightIsRefused(float pixelsPerUnit, float distance, int lines)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ViewFieldOfView.Degrees(pixelsPerUnit, distance, lines));
    }
}
