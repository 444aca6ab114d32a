/*
 * Checks how the web view reports loads that fail, and that viewport addresses open packaged
 * pages. Each test drives its own WebViewHarness, built on the factory of the shared browser
 * fixture, and then reads the recorded handler calls and the messages the view posted. ClosedPort
 * supplies addresses that refuse connections, ErrorPageLoaded tells when Chromium has put up its
 * own error page, and BackToViewport reverses the file URL of a packaged page.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

[Collection(ChromiumCollection.NAME)]
public sealed class FailureAndPackagedPageTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public FailureAndPackagedPageTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    /// <summary>Whether the browser's own error page is in the view and has fired its load event, read from the page itself.</summary>
    private bool ErrorPageLoaded()
    {
        // Address and ready state come back as one string, so both are read at the same moment;
        // the earlier document, or an error page still loading, gives a different string and the
        // caller keeps waiting.
        var answer = _view.Desktop.Session!.SendAsync("Runtime.evaluate", new { expression = "location.href + ' ' + document.readyState", returnByValue = true })
            .GetAwaiter().GetResult();
        return answer.GetProperty("result").GetProperty("value").GetString() == "chrome-error://chromewebdata/ complete";
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port, whose number is known only once the listener
        // has started. After Stop nothing listens there, so connecting is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [ChromiumFact]
    public void AnUnreachableAddressFailsWithoutAFinishAndShowsNoErrorPageAddress()
    {
        _view.Load($"http://127.0.0.1:{ClosedPort()}/nothing-here");

        // Chromium still "loads" its error page; that must not count as a finish.
        _view.WaitUntil(ErrorPageLoaded, "the browser loaded its error page");
        // The browser side and then the engine run dry before the comparison, so a late finish for
        // the error page would already be in the recorder.
        _view.Desktop.Idle().Wait(TimeSpan.FromSeconds(15));
        _view.Engine.StepUntil(() => _view.Engine.IsIdle);
        var loadCalls = _view.Recorder.Calls.Select(c => c.Method).Where(m => m is "HandleLoadStarted" or "HandleLoadFinished" or "HandleLoadFailed").ToList();
        Assert.Equal(new[] { "HandleLoadStarted", "HandleLoadFailed" }, loadCalls);
        Assert.Empty(_view.MessagesOfType("URL_CHANGED"));
    }

    [ChromiumFact]
    public void AMissingPageIsAnOrdinaryLoad()
    {
        // No page is added under this path, yet the server answers, and an answered request counts
        // as a finished load.
        Assert.True(_view.Load(_browser.Server.Url("/no/such/page.html")));
        Assert.Equal(0, _view.Count("HandleLoadFailed"));
    }

    [ChromiumFact]
    public void AFailureAfterAFailureIsReportedAgain()
    {
        Assert.False(_view.Load($"http://127.0.0.1:{ClosedPort()}/"));
        // This one fails on the address itself, without any connection, and must still be counted
        // separately from the refused one.
        Assert.False(_view.Load("not a url at all"));
        // The first address's error page may commit only now; it is the same failure, not a third one.
        _view.WaitForPage("location.href.startsWith('chrome-error:')", "the error page of the first address was shown");
        // One more frame delivers anything the late error page might have caused before the
        // failures are counted.
        _view.Engine.Step();
        Assert.Equal(2, _view.Count("HandleLoadFailed"));
    }

    // The bridge handler of the system turns these file URLs back into viewport addresses.
    private static string? BackToViewport(string url)
    {
        var page = Regex.Match(url, ".*static/([a-zA-Z]*).html(.*)$");
        if (page.Success)
        {
            return $"viewport://{page.Groups[1].Value}{page.Groups[2].Value}";
        }
        // Here the address is the part after "#/", query included. A URL of neither shape gives
        // null, which can't equal the expected address.
        var route = Regex.Match(url, ".*viewport-ui/index.html#/(.*)");
        return route.Success ? $"viewport://{route.Groups[1].Value}" : null;
    }

    [ChromiumTheory]
    [InlineData("viewport://blank", "Blank")]
    [InlineData("viewport://blank?tab=2", "Blank")]
    [InlineData("viewport://home", "Home")]
    [InlineData("viewport://message?message=Hi+there", "Message")]
    public void ViewportAddressesLoadThePackagedPagesAsFileUrlsThatTranslateBack(string address, string title)
    {
        Assert.True(_view.Load(address));

        _view.WaitUntil(() => _view.MessagesOfType("TITLE_CHANGED").Any(m => m.GetProperty("value").GetString() == title), $"the title {title} arrived");
        // Single also requires that the load announced exactly one address.
        var url = _view.MessagesOfType("URL_CHANGED").Single().GetProperty("urlAction").GetProperty("Url").GetString()!;
        Assert.StartsWith("file://", url, StringComparison.Ordinal);
        Assert.Equal(address, BackToViewport(url));
        // Packaged pages get the bridge like every other page.
        Assert.Equal("\"object\"", _view.Evaluate("typeof _HalvaneBridge"));
    }
}
