/*
 * Serves the fixed set of pages that the journeys visit, and turns the server's request log into
 * answers about what happened in them. The constructor registers every page, redirect and
 * download, so a new instance is ready to use. A page's script calls report, which requests an
 * image under "/report"; the server logs that request, and Reports later filters and decodes the
 * log. Tests read the log while pages are still adding to it, so they wait for a value instead of
 * reading it once. Disposing the site disposes its server.
 */
using System.Net;
using System.Net.Sockets;

namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>
/// A small web site on 127.0.0.1 for the journeys. Every page fills the viewport with a colour of its own,
/// so that a screenshot tells which page is showing, and reports what happens in it (typed text, keys,
/// scrolling) back to the server as requests to "/report?…".
/// </summary>
public sealed class JourneySite : IDisposable
{
    public static readonly (byte R, byte G, byte B) StartColour = (40, 80, 200);
    public static readonly (byte R, byte G, byte B) NextColour = (40, 160, 80);
    public static readonly (byte R, byte G, byte B) FormColour = (200, 30, 30);
    public static readonly (byte R, byte G, byte B) AppOneColour = (230, 140, 20);
    public static readonly (byte R, byte G, byte B) AppTwoColour = (130, 40, 170);
    public static readonly (byte R, byte G, byte B) FindColour = (20, 20, 20);

    /// <summary>The long page's bands, top to bottom, each <see cref="BandHeight"/> CSS pixels tall.</summary>
    public static readonly (byte R, byte G, byte B)[] LongBands =
    [
        (200, 40, 40), (40, 200, 40), (40, 40, 200), (200, 200, 40), (40, 200, 200), (200, 40, 200), (120, 120, 120), (240, 130, 60),
    ];

    /// <summary>
    /// Eight bands of 400 pixels make the long page 3200 CSS pixels tall; the scroll journey
    /// computes its expected bottom from this height.
    /// </summary>
    public const int BandHeight = 400;

    /// <summary>
    /// The time stamp makes repeated reports of one value different addresses, so the browser does
    /// not answer them from its cache. encodeURIComponent turns an "&amp;" in the value into "%26",
    /// which lets Reports cut at the first "&amp;" without losing text.
    /// </summary>
    private const string Reporter = """
        <script>
        function report(what, value) { new Image().src = '/report?' + what + '=' + encodeURIComponent(value) + '&t=' + Date.now(); }
        </script>
        """;

    private readonly LocalWebServer _server = new();

    public JourneySite()
    {
        _server.AddPage("/start.html", ColourPage("Start page", StartColour,
            """<a id="next" href="/next.html" style="display:block;height:100vh;color:#fff;font-size:60px">Next</a>"""));
        // The site's root is the start page too: its address can be typed with digits and signs alone.
        _server.AddPage("/", ColourPage("Start page", StartColour,
            """<a href="/next.html" style="display:block;height:100vh;color:#fff;font-size:60px">Next</a>"""));
        // A small link: a click elsewhere on this page does nothing.
        _server.AddPage("/next.html", ColourPage("Next page", NextColour,
            """<a href="/start.html" style="color:#fff;font-size:30px">Start</a>"""));
        // The browser ends up on "/next.html", so a test can tell the address asked for from the
        // one reached.
        _server.AddRedirect("/moved", 302, "/next.html");
        _server.AddPage("/form.html", ColourPage("Form", FormColour, """
            <textarea id="field" style="width:100vw;height:100vh;border:0;background:rgb(200,30,30);color:#fff;font-size:40px"></textarea>
            <script>
            const field = document.getElementById('field');
            field.addEventListener('input', e => report('typed', e.target.value));
            // Numbered: the reports may reach the server out of order.
            let keys = 0;
            field.addEventListener('keydown', e => report('keydown', (keys++) + ' ' + (e.ctrlKey ? 'ctrl+' : '') + e.key));
            </script>
            """));
        // With two dollar signs only doubled braces are filled in by C#, and the script keeps its
        // single ones. "/app/two" is not registered with the server: the button reaches it through
        // pushState without a load, and Back fires popstate, which makes show repaint the body and
        // title from the current path.
        _server.AddPage("/app/", ColourPage("App one", AppOneColour, $$"""
            <button id="go" style="width:100vw;height:100vh;border:0;background:transparent;font-size:60px">Two</button>
            <script>
            const colours = { '/app/': 'rgb{{AppOneColour}}', '/app/two': 'rgb{{AppTwoColour}}' };
            const titles = { '/app/': 'App one', '/app/two': 'App two' };
            function show() { document.body.style.background = colours[location.pathname]; document.title = titles[location.pathname]; }
            document.getElementById('go').addEventListener('click', () => { history.pushState({}, '', '/app/two'); show(); });
            window.addEventListener('popstate', show);
            </script>
            """));
        // A tuple prints as "(200, 40, 40)", so putting it straight after "rgb" gives valid CSS.
        // The same trick colours the other pages; changing these fields to another type would
        // break it.
        var bands = string.Concat(LongBands.Select((c, i) => $"<div style=\"height:{BandHeight}px;background:rgb{c}\">band {i}</div>"));
        // The position is polled every 100 ms and sent only when it changed. Starting at -1 makes
        // the page report 0 once even if it is never scrolled.
        _server.AddPage("/long.html", ColourPage("Long page", LongBands[0], bands + """
            <script>
            let last = -1;
            setInterval(() => { if (window.scrollY !== last) { last = window.scrollY; report('scrolled', last); } }, 100);
            </script>
            """));
        _server.AddPage("/find.html", ColourPage("Find page", FindColour, """
            <p style="color:#fff;font-size:48px;margin:20px">needle one</p>
            <p style="color:#fff;font-size:48px;margin:20px">haystack</p>
            <p style="color:#fff;font-size:48px;margin:20px">needle two</p>
            <p style="color:#fff;font-size:48px;margin:20px">needle three</p>
            """));
        // The square is in the form's colour on the next page's ground, so its edges can be found
        // by colour.
        _server.AddPage("/box.html", ColourPage("Box", NextColour,
            $"""<div style="width:200px;height:200px;background:rgb{FormColour}"></div>"""));
        // The line takes the top 200 pixels and the field starts at 250, with page scrolling off,
        // so fixed points on the screen keep hitting the same element.
        _server.AddPage("/copy.html", ColourPage("Copy", NextColour, """
            <style>html,body{height:100%;overflow:hidden}</style>
            <p id="line" style="margin:0;height:200px;line-height:200px;padding-left:40px;color:#fff;font-size:48px;white-space:nowrap">Copy this line</p>
            <textarea id="field" style="position:absolute;left:0;top:250px;width:100%;height:calc(100% - 250px);box-sizing:border-box;border:0;background:rgb(200,30,30);color:#fff;font-size:40px"></textarea>
            <script>document.getElementById('field').addEventListener('input', e => report('typed', e.target.value));</script>
            """));
        // The content is i * 7 % 251 for each index, so byte 35 is 245 and byte 36 wraps to 1. The
        // pattern repeats only every 251 bytes, which makes a lost or shifted block show up in a
        // comparison.
        _server.AddDownload("/journey-file.bin", "journey-file.bin", DownloadBytes);
        _server.AddPage("/download.html", ColourPage("Download", StartColour,
            """<a href="/journey-file.bin" style="display:block;height:100vh;color:#fff;font-size:60px">Download</a>"""));
        // The port was free a moment ago and has no listener, so a connection to it is refused and
        // the browser has to show its own error page.
        FailingUrl = $"http://127.0.0.1:{ClosedPort()}/gone.html";
    }

    /// <summary>The bytes "/journey-file.bin" sends as a download.</summary>
    public static readonly byte[] DownloadBytes = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7 % 251)).ToArray();

    /// <summary>An address on this machine where nothing answers.</summary>
    public string FailingUrl { get; }

    public string Url(string path) => _server.Url(path);

    /// <summary>An address as a user types it: without the scheme.</summary>
    public string Typed(string path) => Url(path).Replace("http://", "", StringComparison.Ordinal);

    public IReadOnlyList<string> Requests => _server.Requests;

    /// <summary>
    /// The query is cut off before an exact comparison: "/next.html?a=1" counts for "/next.html",
    /// while "/" counts the root page alone and not every path that starts with it.
    /// </summary>
    public int RequestsFor(string path) => _server.Requests.Count(r => r.Split('?')[0] == path);

    /// <summary>The values the pages reported for a name ("typed", "scrolled"), oldest first.</summary>
    public List<string> Reports(string name) => _server.Requests
        .Where(r => r.StartsWith("/report?" + name + "=", StringComparison.Ordinal))
        .Select(r => Uri.UnescapeDataString(r[("/report?" + name + "=").Length..].Split('&')[0]))
        .ToList();

    /// <summary>
    /// The reporter script goes into the head, so report exists before any script in the body runs.
    /// </summary>
    private static string ColourPage(string title, (byte R, byte G, byte B) colour, string body) => $"""
        <!doctype html><html><head><title>{title}</title>{Reporter}</head>
        <body style="margin:0;background:rgb{colour};font-family:sans-serif">{body}</body></html>
        """;

    /// <summary>
    /// Port 0 asks the system for a free port. The number has to be read while the listener is
    /// running, and stopping it then leaves the port closed.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose() => _server.Dispose();
}
