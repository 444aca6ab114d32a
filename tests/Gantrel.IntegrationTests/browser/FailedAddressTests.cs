/*
 * Puts a browser window in front of local ports that refuse connections, then brings a site up on
 * the same port to see whether the window recovers. LateServer supplies such a port and, after its
 * Start, the site; WaitForErrorPage checks the page and the address bar together. The last test
 * runs typed scripts against a built-in page and, for contrast, a web page. Page state is read by
 * evaluating script in the tab or the chrome, mostly inside the host's polling waits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gantrel.IntegrationTests.Browser;

using Gantrel.Browser;
using Gantrel.IntegrationTests.Support;

/// <summary>
/// A window over the real browser when an address fails: the address bar keeps the failed address, the
/// error page says what went wrong, and Reload or the page's own button reach the site once it is up.
/// Also: a typed script never runs in a built-in page.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class FailedAddressTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly BrowserWindowHost _host;
    /// <summary>
    /// Servers are listed as soon as they are made, so Dispose stops them even when a test fails
    /// halfway.
    /// </summary>
    private readonly List<LateServer> _servers = new();

    public FailedAddressTests(BrowserFixture browser)
    {
        _browser = browser;
        _host = new BrowserWindowHost(browser);
    }

    public void Dispose()
    {
        foreach (var server in _servers)
        {
            server.Dispose();
        }
        _host.Dispose();
    }

    /// <summary>
    /// Reads the text shown in the chrome page itself, not the URL the window holds.
    /// </summary>
    private string AddressBar(WebBrowserWindowView view) => _host.ChromeEval<string>(view, "document.getElementById('address').value");

    /// <summary>
    /// Looked up anew at each use: the newest web view is the tab's, as these tests open no second
    /// tab or window.
    /// </summary>
    private Gantrel.Platform.Desktop.WebViews.DesktopWebView TabPage => _host.Views[^1];

    /// <summary>
    /// Waits until the error page names the given address, then compares its heading once, as that
    /// belongs to the same page. The address bar is in another page and is polled separately.
    /// </summary>
    private void WaitForErrorPage(WebBrowserWindowView view, string failed, string heading)
    {
        // While a navigation is under way the body or the element may be missing; the fallbacks to
        // '' make the comparison false, so polling continues instead of the script failing.
        _host.WaitUntil(() => _host.Evaluate<string>(TabPage, "document.body && document.body.dataset.page || ''") == "error"
            && _host.Evaluate<string>(TabPage, "(document.querySelector('#failed-url') || {}).textContent || ''") == failed, $"the error page for {failed} is shown");
        Assert.Equal(heading, _host.Evaluate<string>(TabPage, "document.querySelector('h1').textContent"));
        _host.WaitUntil(() => AddressBar(view) == failed, "the address bar shows the failed address");
    }

    [ChromiumFact]
    public void TheFailedAddressStaysInTheAddressBarAndReloadOrTryAgainReachItOnceTheSiteIsUp()
    {
        var view = _host.Start();
        var first = new LateServer();
        _servers.Add(first);
        var url = $"http://127.0.0.1:{first.Port}/back.html";

        _host.Type(view, url.Replace("http://", ""));
        _host.Key(view, "Enter");
        WaitForErrorPage(view, url, "The site refused the connection");

        // The site comes up on the very port that just refused, so the reload needs no new
        // address.
        first.Start("Back again");
        _host.Key(view, "cmd+r");

        _host.WaitUntil(() => _host.Evaluate<string>(TabPage, "document.title") == "Back again", "the reload reached the site");
        Assert.Equal(url, AddressBar(view));
        _host.WaitUntil(() => _host.History.GetEvents(0, null).Any(e => e.UrlAction!.Url == url), "the visit is recorded");
        Assert.DoesNotContain(_host.History.GetEvents(0, null), e => e.UrlAction!.Url!.StartsWith("viewport://"));

        // The error page's own button, and the chrome's reload button while the site is still down.
        var second = new LateServer();
        // The first server is running by now, so a failing address needs a second port.
        _servers.Add(second);
        var other = $"http://127.0.0.1:{second.Port}/other.html";
        view.LoadUrl(other);
        WaitForErrorPage(view, other, "The site refused the connection");
        _host.ClickChrome(view, "reload");
        // The old error page already meets the wait below, so the reload gets time to act first.
        _host.Settle();
        WaitForErrorPage(view, other, "The site refused the connection");
        second.Start("Other");
        // click() returns undefined; the comma expression yields true, which can be read as a
        // bool.
        _host.Evaluate<bool>(TabPage, "(document.getElementById('try-again').click(), true)");
        _host.WaitUntil(() => _host.Evaluate<string>(TabPage, "document.title") == "Other", "the page's button reached the site");
        Assert.Equal(other, AddressBar(view));
    }

    [ChromiumFact]
    public void APortTheBrowserRefusesIsNamedAsSuch()
    {
        var view = _host.Start();

        // No server is needed: the browser blocks this port by itself and makes no connection,
        // which is why the heading differs from that of a refused connection.
        view.LoadUrl("http://127.0.0.1:9/");

        WaitForErrorPage(view, "http://127.0.0.1:9/", "The browser does not connect to this port");
    }

    [ChromiumFact]
    public void AScriptTypedOnTheHistoryPageDoesNothingButRunsInAWebPage()
    {
        var view = _host.Start();
        view.LoadUrl("viewport://history");
        _host.WaitUntil(() => _host.Evaluate<string>(TabPage, "document.title") == "History", "the history page is shown");
        _browser.Server.AddPage("/leak", "<title>leak</title>");
        // The server is shared between tests, so only requests after this point count.
        var requestsBefore = _browser.Server.Requests.Count;

        _host.Key(view, "cmd+l");
        // The script would have two visible effects, a request to the server and a changed title,
        // and both are checked.
        _host.Type(view, "javascript:fetch('" + _browser.Server.Url("/leak") + "');document.title='pwned'");
        _host.Key(view, "Enter");
        // Nothing can be polled for when nothing should happen, so the script is given extra
        // frames in which it could have run.
        _host.Settle();
        _host.Settle();

        Assert.Equal("History", _host.Evaluate<string>(TabPage, "document.title"));
        Assert.DoesNotContain(_browser.Server.Requests.Skip(requestsBefore), r => r.StartsWith("/leak", StringComparison.Ordinal));
        // The log entry shows that the script was received and turned down, not lost on the way.
        Assert.Contains(_host.Logged, l => l.Message.Contains("typed script was not run", StringComparison.Ordinal));

        // In a web page it runs.
        _browser.Server.AddPage("/typed/web.html", "<title>Web</title>");
        _host.LoadAndWait(view, _browser.Server.Url("/typed/web.html"));
        _host.Key(view, "cmd+l");
        _host.Type(view, "javascript:document.title='ran'");
        _host.Key(view, "Enter");
        _host.WaitUntil(() => _host.Evaluate<string>(TabPage, "document.title") == "ran", "the typed script ran in the web page");
    }

    /// <summary>A port with nothing behind it until <see cref="Start"/>, then a site that serves one page.</summary>
    private sealed class LateServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port.
        /// </summary>
        private readonly TcpListener _reserved = new(IPAddress.Loopback, 0);
        private TcpListener? _listener;
        private readonly CancellationTokenSource _stop = new();

        /// <summary>
        /// Listens just long enough to learn the chosen port, then closes it, so that connections
        /// are refused until Start.
        /// </summary>
        public LateServer()
        {
            _reserved.Start();
            Port = ((IPEndPoint)_reserved.LocalEndpoint).Port;
            _reserved.Stop();
        }

        public int Port { get; }

        /// <summary>
        /// Listens before returning, so a navigation may follow at once. The background loop takes
        /// one connection at a time and answers each with the same page, whatever path was asked
        /// for.
        /// </summary>
        public void Start(string title)
        {
            _listener = new TcpListener(IPAddress.Loopback, Port);
            _listener.Start();
            var body = Encoding.UTF8.GetBytes($"<!DOCTYPE html><title>{title}</title><p>{title}</p>");
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                    // Skips the request line and headers up to the blank line that ends them; a
                    // closed connection gives null and ends the loop too.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                    {
                    }
                    // The length counts the encoded bytes, not characters. no-store keeps the
                    // browser from answering a reload out of its cache, and close matches the
                    // client being disposed after one reply.
                    var header = $"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                    await stream.WriteAsync(body);
                }
            });
        }

        public void Dispose()
        {
            // Cancelling ends a pending accept and with it the loop; the listener is null if Start
            // was never reached.
            _stop.Cancel();
            _listener?.Stop();
        }
    }
}
