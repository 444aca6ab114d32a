namespace Gantrel.Tests.Desktop;

using Gantrel.Desktop;

public sealed class WindowSizeOptionTests
{
    [Fact]
    public void WithoutASizeTheWindowFitsTheDisplayAndASizeOrFullScreenIsTakenAsGiven()
    {
        var fit = DesktopOptions.Parse([]).ToWindowOptions();
        Assert.True(fit.FitDisplay);
        Assert.False(fit.Fullscreen);

        var sized = DesktopOptions.Parse(["--window-size", "1280x800", "--fullscreen"]).ToWindowOptions();
        Assert.False(sized.FitDisplay);
        Assert.True(sized.Fullscreen);
        Assert.Equal((1280, 800), (sized.Width, sized.Height));
    }

    [Theory]
    [InlineData("1280x800", 1280, 800)]
    [InlineData("200X16384", 200, 16384)]
    public void ASizeIsAWidthAndAHeightInPixels(string value, int width, int height)
    {
        Assert.Equal((width, height), WindowSizeOption.Parse(value));
    }

    [Theory]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x800")]
    [InlineData("1280x800x2")]
    [InlineData("-1280x800")]
    [InlineData("+1280x800")]
    [InlineData("1280.5x800")]
    [InlineData("199x800")]
    [InlineData("1280x16385")]
    [InlineData("99999999999x800")]
    public void AnythingElseIsAnErrorThatShowsTheForm(string value)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--window-size", value]));

        Assert.Contains("1280x800", error.Message);
        Assert.Contains($"\"{value}\"", error.Message);
    }
}
