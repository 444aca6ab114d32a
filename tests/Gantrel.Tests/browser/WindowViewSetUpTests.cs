/*
 * Checks how a browser window is set up: through the app's own start, through a second Init on a
 * running window, and from a template with a required child switched off. The fixture holds the
 * app and the records that the assertions read. xUnit creates a new instance of the class for a
 * test case, so cases don't share a fixture, and Dispose ends it.
 */
namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Core;
using Gantrel.Input;
using Gantrel.Services;
using Gantrel.Tabs;

public sealed class WindowViewSetUpTests : IDisposable
{
    private readonly BrowserFixture _browser = new();

    [Fact]
    public void A_new_window_has_one_home_tab_and_the_address_bar_focused()
    {
        _browser.App.Start();

        var view = Assert.Single(_browser.Views);
        Assert.NotNull(view.Id);
        // 36 characters is the length of a Guid in its default text form: 32 hex digits and 4
        // hyphens.
        Assert.Equal(36, view.Id!.Length);
        Assert.Equal(1, view.TabManager.TabCount);
        Assert.Same(view.BrowserChrome, view.FocusedChild);
        var tab = Assert.Single(_browser.TabPages(view));
        Assert.Equal(_browser.HomeUrl, tab.Calls.First(c => c.Name == "loadUrl").Args[0]);
        Assert.Equal(new[] { "Web Browser/New Window", "Web Browser/New Tab" }, _browser.Analytics.Events);

        // The chrome page, once ready, learns of the focus in the order things happened.
        _browser.ChromePageBecomesReady(view);
        Assert.Contains("FOCUS_ADDRESS_BAR", _browser.SentTypes(view));
    }

    [Fact]
    public void Init_runs_once()
    {
        var view = _browser.Start();

        // Start has already set the window up, so this call must change nothing: the different id
        // lets the test see whether the first one was overwritten, and a repeated set-up could
        // also show as a second tab.
        view.Init("another", new AnalyticsTracker(), _browser.AppConfig, _browser.History, new WebBrowserKeyCommandManager(),
            _browser.SystemService, new WebBrowserTabFactory(_browser.AppConfig, _browser.History, new Platform(), new WebBrowserKeyCommandManager(), _browser.ViewportUi),
            _browser.ViewportUi);

        Assert.NotEqual("another", view.Id);
        Assert.Equal(1, view.TabManager.TabCount);
        Assert.Empty(_browser.Analytics.Events);
    }

    [Theory]
    [InlineData("WebBrowserChrome")]
    [InlineData("WebBrowserViewport")]
    public void A_template_without_the_chrome_or_the_viewport_cannot_be_set_up(string missing)
    {
        var view = WebBrowserWindowView.Instantiate();
        // The child stays in the hierarchy and is only made inactive, which is enough for Init to
        // report it as not found.
        view.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == missing).SceneObject.SetActive(false);

        var error = Assert.Throws<InvalidOperationException>(() => view.Init(Guid.NewGuid().ToString(), new AnalyticsTracker(),
            _browser.AppConfig, _browser.History, new WebBrowserKeyCommandManager(), _browser.SystemService,
            new WebBrowserTabFactory(_browser.AppConfig, _browser.History, new Platform(), new WebBrowserKeyCommandManager(), _browser.ViewportUi),
            _browser.ViewportUi));

        Assert.Equal($"No child {missing} instance found.", error.Message);
    }

    public void Dispose() => _browser.Dispose();
}
