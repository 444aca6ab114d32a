/*
 * Loads one page and compares what the browser says about itself in three places: the request
 * header recorded by the server, the script's navigator.userAgent and the client hints.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

/// <summary>Pages and servers are told an ordinary Chromium of this version, not a headless one.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class UserAgentTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public UserAgentTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void TheUserAgentNamesNoHeadlessBrowserInTheRequestTheScriptOrTheClientHints()
    {
        _browser.Server.AddPage("/ua/page.html", "<title>UA</title>");
        // The server is shared and its list may already hold requests of other tests; skipping
        // this many makes First the first request of this load.
        var before = _browser.Server.UserAgents.Count;

        Assert.True(_view.Load(_browser.Server.Url("/ua/page.html")));

        var header = _browser.Server.UserAgents.Skip(before).First();
        var script = _view.Evaluate<string>("navigator.userAgent");
        var brands = _view.Evaluate<string>("navigator.userAgentData.brands.map(b => b.brand).join(',')");
        // With both strings equal, the checks on the header below hold for the script's value too.
        Assert.Equal(header, script);
        Assert.Matches(@"^Mozilla/5\.0 \(X11; Linux [^)]+\) AppleWebKit/[\d.]+ \(KHTML, like Gecko\) Chrome/\d+\.[\d.]+ Safari/[\d.]+$", header);
        Assert.DoesNotContain("Headless", header, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Headless", brands, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Chromium", brands);
        Assert.Equal("Linux", _view.Evaluate<string>("navigator.userAgentData.platform"));
    }
}
