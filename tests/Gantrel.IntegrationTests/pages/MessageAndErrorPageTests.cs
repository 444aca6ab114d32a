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
        _host.WaitUntil(() => _host.Url == before, "the first page loaded");

        // The tab puts the error page in place of a page that fails to load.
        _host.Tab.LoadUrl($"http://127.0.0.1:{ClosedPort()}/gone");
        _host.WaitUntil(() => _host.Url == _host.ViewportUi.ErrorTab.Url, "the tab showed the error page");
        _host.WaitForPage(PageScript.IsShowing("error"));

        Assert.Contains("could not be loaded", _host.Texts("h1").Single());

        _host.Click("#go-back");

        _host.WaitUntil(() => _host.Url == before, "the page before the failure came back");
    }

    [ChromiumFact]
    public void AnErrorPageWithNothingBehindItOffersTheStartPage()
    {
        _host.Open("viewport://error", "error");
        Assert.Empty(_host.Texts("#go-back"));

        _host.Click("#go-home");

        _host.WaitUntil(() => _host.Url == "viewport://home", "the start page opened");
    }
}
