/*
 * Pins the fixed addresses and switches of AppConfig in both environments, and the two theme
 * colours of UserSettings. Only the viewport UI's base address changes with the development flag;
 * the chrome and keyboard addresses and the three server switches are the same in both cases.
 */
namespace Gantrel.Tests.App;

using Gantrel.Core;
using Gantrel.Engine.Core;

public sealed class AppConfigTests
{
    [Theory]
    [InlineData(false, "viewport://")]
    [InlineData(true, "http://127.0.0.1:3000/#/")]
    public void OnlyTheBuiltInPagesComeFromTheDevelopmentServer(bool dev, string baseUrl)
    {
        var config = new AppConfig(dev);

        Assert.Equal(dev, config.IsDevEnvironment);
        Assert.Equal(baseUrl, config.ViewportUiBaseUrl);
        Assert.Equal("viewport://chrome", config.BrowserChromeUrl);
        Assert.Equal("viewport://keyboard", config.KeyboardUrl);
        Assert.False(config.UseBrowserChromeDevServerForDev);
        Assert.False(config.UseKeyboardDevServerForDev);
        Assert.True(config.UseViewportUiDevServerForDev);
    }

    [Fact]
    public void TheThemeColoursComeFromTheirHtmlCodes()
    {
        AssertBytes(UserSettings.ThemeColor, 135, 211, 190);
        AssertBytes(UserSettings.DarkenedThemeColor, 175, 206, 200);
    }

    /// <summary>
    /// Compares in bytes because channels are stored as floats: 135 is kept as about 0.529, and
    /// times 255 it rounds back to 135. Alpha must be exactly 1.
    /// </summary>
    private static void AssertBytes(Color color, int r, int g, int b)
    {
        Assert.Equal(r, (int)Math.Round(color.R * 255));
        Assert.Equal(g, (int)Math.Round(color.G * 255));
        Assert.Equal(b, (int)Math.Round(color.B * 255));
        Assert.Equal(1f, color.A);
    }
}
