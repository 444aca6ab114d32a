/*
 * Checks that site data is kept in the data folder across a normal quit and a crash, and that two
 * browsers don't share one profile. Unlike tests that use the fixture's factory, these build their
 * own factories over a temporary data folder, because they need to start, end and kill browsers.
 * The fixture supplies the options, the page server and the folder's removal.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>What sites keep in the browser (cookies, local storage) outlives the browser and the program.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class LastingProfileTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly string _data = Directory.CreateTempSubdirectory("gantrel-profile-tests-").FullName;

    public LastingProfileTests(BrowserFixture browser)
    {
        _browser = browser;
        _browser.Server.AddPage("/profile/site.html", "<title>Site</title>");
    }

    public void Dispose() => BrowserFixture.DeleteFolder(_data);

    /// <summary>
    /// The same address throughout means the same origin, without which storage written by one
    /// browser couldn't be found by the next.
    /// </summary>
    private string Site => _browser.Server.Url("/profile/site.html");

    [ChromiumFact]
    public void ACookieAndLocalStorageSurviveAQuitAndABrowserStartedAgainAfterACrash()
    {
        using (var factory = new DesktopWebViewFactory(_browser.Options() with { DataFolder = _data }))
        using (var view = new WebViewHarness(factory))
        {
            Assert.True(view.Load(Site));
            // max-age makes the cookie a lasting one; without it, it would be a session cookie.
            // The closing "true" gives the script a simple value to return.
            view.Evaluate("document.cookie = 'signed=in; max-age=31536000; path=/'; localStorage.setItem('draft', 'kept'); true");
        }

        // The first view and factory are disposed by now, so this one starts a new browser on the
        // folder they left.
        using (var factory = new DesktopWebViewFactory(_browser.Options() with { DataFolder = _data }))
        using (var view = new WebViewHarness(factory))
        {
            Assert.True(view.Load(Site));
            Assert.Contains("signed=in", view.Evaluate("document.cookie"));
            Assert.Equal("\"kept\"", view.Evaluate("localStorage.getItem('draft')"));

            // The browser started after a crash goes on with the same profile.
            System.Diagnostics.Process.GetProcessById(factory.BrowserProcessId!.Value).Kill();
            view.WaitUntil(() => view.Count("HandleLoadFailed") > 0 || factory.Launches == 2, "the crash was noticed");
            // A load may fail while the browser is being replaced, so loading is repeated until it
            // succeeds.
            view.WaitUntil(() => view.Load(Site), "the site loads again");
            // One launch at the start and one after the kill; the repeated loads must not have
            // started more.
            Assert.Equal(2, factory.Launches);
            Assert.Contains("signed=in", view.Evaluate("document.cookie"));
            Assert.Equal("\"kept\"", view.Evaluate("localStorage.getItem('draft')"));
        }
        Assert.True(Directory.Exists(Path.Combine(_data, "chromium", BrowserProfileName, "Default")), "the lasting profile stays in the data folder");
    }

    private const string BrowserProfileName = "profile";

    [ChromiumFact]
    public void ASecondBrowserOnTheSameDataFolderGetsATemporaryProfileThatGoesWithIt()
    {
        using var first = new DesktopWebViewFactory(_browser.Options() with { DataFolder = _data });
        using var firstView = new WebViewHarness(first);
        Assert.True(firstView.Load(Site));
        firstView.Evaluate("localStorage.setItem('owner', 'first'); true");

        // The first browser is still running and holds the lasting profile. Both views use one
        // engine, so frames stepped for either serve both.
        using (var second = new DesktopWebViewFactory(_browser.Options() with { DataFolder = _data }))
        using (var secondView = new WebViewHarness(second, engine: firstView.Engine))
        {
            Assert.True(secondView.Load(Site));
            // The first browser has already stored "owner" for this origin, so null shows that the
            // storage is separate.
            Assert.Equal("null", secondView.Evaluate("localStorage.getItem('owner')"));
            Assert.NotEqual(first.BrowserProcessId, second.BrowserProcessId);
        }

        // Checked after the second browser is disposed: its temporary folder must be gone, while
        // the first one's data, read next, is untouched.
        Assert.Empty(Directory.GetDirectories(Path.Combine(_data, "chromium"), "profile-*"));
        Assert.Equal("\"first\"", firstView.Evaluate("localStorage.getItem('owner')"));
    }
}
