/*
 * Checks how the chrome is set up and torn down: Init refuses a template with a missing child,
 * runs once, and sizes the page from the window, and destroying the chrome ends its ties to page
 * and voice service.
 */
namespace Gantrel.Tests.Chrome;

using Gantrel.Chrome;
using Gantrel.Engine.Core;

public sealed class ChromeSetupTests : ChromeTestBase
{
    [Theory]
    [InlineData(WebBrowserChrome.VIEW_NAME)]
    [InlineData(WebBrowserChrome.POINTER_LAYER_NAME)]
    public void InitFailsNamingAMissingPart(string missing)
    {
        // Built without CreateChrome, which would call Init before the child could be removed.
        var chrome = BrowserChromeTemplates.Instantiate(null);
        SceneObject.Destroy(chrome.Transform.Find(missing)!.SceneObject);

        var error = Assert.Throws<InvalidOperationException>(() => chrome.Init(1, 1, AppConfig, SystemService, ViewportUi));

        Assert.Equal($"No child {missing} instance found.", error.Message);
        // Nothing was set up: no page, and no chrome listening for dictation.
        Assert.Empty(WebViews.Created);
        Assert.Null(chrome.WebView);
    }

    [Fact]
    public void InitRunsOnceAndSizesThePageAtTheWindowsPixelDensity()
    {
        CreateChrome(1.2f, 0.8f);
        Chrome.Init(2, 2, AppConfig, SystemService, ViewportUi);

        var page = Assert.Single(WebViews.Created);
        // 550 pixels per unit: 1.2 × 550 = 660 and 0.8 × 550 = 440. The second Init, with 2 × 2,
        // changes nothing.
        Assert.Equal((660, 440), (page.WidthPx, page.HeightPx));
        Assert.Equal(1.2f, Chrome.Transform.LocalScale.X);
        Assert.Equal(0.8f, Chrome.Transform.LocalScale.Y);
    }

    [Fact]
    public void ADestroyedChromeLetsGoOfItsPageAndOfTheVoiceService()
    {
        CreateChrome();
        PageBecomesReady();
        SceneObject.Destroy(Chrome.SceneObject);
        // Drops the calls made by the destruction itself, so any call left comes from the
        // dictation.
        Clear();

        Voice.StartDictation();

        Assert.Empty(Page.Calls);
        Assert.True(Chrome.HoverTimer.Disposed);
    }
}
