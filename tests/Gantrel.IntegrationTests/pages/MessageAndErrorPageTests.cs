/*
 * Checks the built-in message and error pages. The message test opens the address made for a piece
 * of HTML and follows its link to the app's quit request. The error tests reach the page in two
 * ways: through a load that really fails, which tests the tab's substitution and the way back, and
 * by opening its address directly with chosen query values or none.
 */
using System.Net;
using System.Net.Sockets;

namespace Gantrel.IntegrationTests.Pages;

using Gantrel.IntegrationTests.Support;

[Collection(ChromiumCollection.NAME)]
public sealed class MessageAndErrorPageTests : IDisposable
{
    // The window view's prompt when there is nothing to go back to.
    private const string QUIT_PROMPT = "<h2 style=\"text-align: center;\">Quit app?</h2><div><a href=\"#\" onclick=\"_HalvaneBridge.sendMessage({ type: 'APP_TERMINATION_REQUESTED' })\">Click here</a> to close the app.</div>";

    private readonly BrowserFixture _browser;
    private readonly BuiltInPageHost _host;

    public MessageAndErrorPageTests(BrowserFixture browser)
    {
        _browser = browser;
        _host = new BuiltInPageHost(browser);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Port 0 lets the system pick a free port. The number must be read before Stop, after which
    /// nothing listens there and a connection is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [ChromiumFact]
    public void TheQuitPromptIsShownAsHtmlAndItsLinkAsksTheAppToQuit()
    {
        var address = _host.ViewportUi.CreateMessageTab(QUIT_PROMPT).Url;
        _host.Open(address, "message");

        Assert.Equal("Quit app?", _host.Texts("#message h2").Single());
        Assert.Equal("Click here to close the app.", _host.Texts("#message div").Single());

        _host.Click("#message a");

        // The page only sends a message; the host counts the resulting quit requests, and one
        // click must make exactly one.
        _host.WaitUntil(() => _host.QuitRequests == 1, "the link had the app ask to quit");
        // The link's "#" does not take the tab away from the prompt.
        _host.Run(TimeSpan.FromMilliseconds(200));
        Assert.Equal(address, _host.Url);
        Assert.Equal("message", _host.Evaluate<string>("document.body.dataset.page"));
    }

    [ChromiumFact]
    public void TheErrorPageExplainsAndGoesBackToThePageBeforeTheFailure()
    {
        var before = _browser.Server.Url("/error/before.html");
        _browser.Server.AddPage("/error/before.html", "<title>Before</title>");
        _host.Tab.LoadUrl(before);
        // The first page must have loaded before the failing one is requested, or there would be
        // nothing for the back button to return to.
        _host.WaitUntil(() => _host.Url == before, "the first page loaded");

        // The tab puts the error page in place of a page that fails to load.
        var gone = $"http://127.0.0.1:{ClosedPort()}/gone";
        _host.Tab.LoadUrl(gone);
        _host.WaitForPage(PageScript.IsShowing("error"));
        // The tab reports the address that failed, although the error page is what it displays.
        _host.WaitUntil(() => _host.Url == gone, "the tab shows the failed address");

        Assert.Equal("The site refused the connection", _host.Texts("h1").Single());
        Assert.Equal(gone, _host.Texts("#failed-url").Single());

        _host.Click("#go-back");

        _host.WaitUntil(() => _host.Url == before, "the page before the failure came back");
    }

    [ChromiumFact]
    public void AFailedSearchShowsItsPhraseAsText()
    {
        // In the search value %3Cb%3E decodes to <b> and the plus sign to a space, giving "<b>a
        // b". Reading the tag back as text shows that it was not turned into an element.
        _host.Open("viewport://error?url=https%3A%2F%2Fsearch.example%2Fsearch%3Fq%3D%3Cb%3Ea%2Bb&kind=name&search=%3Cb%3Ea+b", "error");

        Assert.Equal("No network for the search", _host.Texts("h1").Single());
        Assert.Equal("<b>a b", _host.Texts("#failed-search").Single());
        Assert.Single(_host.Texts("#try-again"));
    }

    [ChromiumFact]
    public void AnErrorPageWithNothingBehindItOffersTheStartPage()
    {
        _host.Open("viewport://error", "error");
        // The error page is the first page in this tab, so the back button is absent and the start
        // page is offered instead.
        Assert.Empty(_host.Texts("#go-back"));

        _host.Click("#go-home");

        _host.WaitUntil(() => _host.Url == "viewport://home", "the start page opened");
    }
}
