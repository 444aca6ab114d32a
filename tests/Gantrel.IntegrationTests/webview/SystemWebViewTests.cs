/*
 * Exercises IWebView as its users see it, from LoadUrl, Click and messages to the events it raises
 * and the pixels in its texture. The constructor fills the plug-in registry, creates the view, and
 * subscribes handlers that write events and messages into two lists. WaitUntil steps the engine
 * between checks until a condition on those lists or on the texture holds. Tests then compare the
 * lists, whose order is the order of arrival.
 */
using System.Numerics;
using System.Text.Json;

namespace Gantrel.IntegrationTests.WebView;

using Gantrel.Engine.Core;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.WebView;

/// <summary>
/// The system's web view over the real browser, as a tab uses it: created by the factory, drawing into
/// a viewport texture, reporting through its events.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class SystemWebViewTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    private readonly BrowserFixture _browser;
    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly IWebView _view;
    private readonly ViewportTexture _texture;
    private readonly List<string> _events = new();
    private readonly List<string> _messages = new();

    public SystemWebViewTests(BrowserFixture browser)
    {
        _browser = browser;
        // The registry is static state, so it is filled before the view is requested, and Dispose
        // clears it so that nothing carries over to the next test.
        PluginRegistry.WebViews = browser.Factory;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        _texture = new ViewportTexture();
        _view = WebViewFactory.GetInstance();
        _view.Init(_texture, 1.0f, 0.8f);
        // The handlers are attached before view updates are enabled and before any page is loaded,
        // so the lists start with the first event.
        _view.LoadProgressChanged += (_, e) => _events.Add($"progress {e.Type}");
        _view.PageLoadFailed += (_, _) => _events.Add("failed");
        _view.TitleChanged += (_, e) => _events.Add($"title {e.Value}");
        _view.UrlChanged += (_, e) => _events.Add($"url {e.UrlAction.Type} {e.UrlAction.Url}");
        _view.MessageEmitted += (_, e) => _messages.Add(e.Value);
        _view.EnableViewUpdates();
    }

    /// <summary>
    /// The view goes before the engine it draws with, and the registry is cleared last.
    /// </summary>
    public void Dispose()
    {
        _view.Dispose();
        _engine.Dispose();
        PluginRegistry.Clear();
    }

    /// <summary>
    /// Checks first and steps afterwards, so a condition that already holds costs no time. The
    /// tests rely on this loop to step the engine. On a timeout the message lists the events so
    /// far, which usually shows where the load stopped.
    /// </summary>
    private void WaitUntil(Func<bool> condition, string description)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting until {description}. Events: {string.Join("; ", _events)}");
            }
            Thread.Sleep(5);
            _engine.Step();
        }
    }

    [ChromiumFact]
    public void ALoadReportsProgressUrlAndTitleAndThePagesPixelsReachTheTexture()
    {
        _browser.Server.AddPage("/system/green.html",
            "<title>Green page</title><body style='margin:0;background:#00ff00'></body>");
        var url = _browser.Server.Url("/system/green.html");

        _view.LoadUrl(url);

        // Both are awaited because the title may come before or after the end of the load.
        WaitUntil(() => _events.Contains("progress Finished") && _events.Contains("title Green page"), "the load finished with its title");
        Assert.Equal("progress Started", _events.First(e => e.StartsWith("progress")));
        Assert.Contains($"url LOAD {url}", _events);
        // CentreOfTexture gives null until a frame arrives; the pattern then fails and the wait
        // goes on. The limits leave room for slight colour shifts.
        WaitUntil(() => CentreOfTexture() is { } c && c.G > 200 && c.R < 50 && c.B < 50, "the page's green reached the texture");
    }

    [ChromiumFact]
    public void MessagesFlowBothWaysAndAnswersFindTheirRequest()
    {
        // The page listens for broadcasts and at the same time keeps a promise for the request
        // "q-1". Its ANSWERED message is sent only once that promise resolves, and carries the
        // value it got.
        _browser.Server.AddPage("/system/bridge.html", """
            <script>
              window.received = [];
              _HalvaneBridge.addEventListener('messageReceived', (m) => received.push(m.type));
              window.pending = _HalvaneBridge.sendMessage({type: 'HISTORY_EVENTS_REQUEST', responseId: 'q-1'});
              pending.then(answer => _HalvaneBridge.sendMessage({type: 'ANSWERED', value: answer.value}));
            </script>
            """);
        _view.LoadUrl(_browser.Server.Url("/system/bridge.html"));
        WaitUntil(() => _messages.Any(m => m.Contains("HISTORY_EVENTS_REQUEST")), "the page's request reached MessageEmitted");

        // Two ways into the page: the first message has no responseId and goes to the listener,
        // the second repeats "q-1" and so resolves the waiting promise.
        _view.SendMessage("""{"type":"INPUT_DEVICES_CHANGED","value":"GAZE_POINTER"}""");
        _view.RespondToMessage("""{"type":"HISTORY_EVENTS_REQUEST","responseId":"q-1","value":"three"}""");

        WaitUntil(() => _messages.Any(m => m.Contains("ANSWERED")), "the answer resolved the page's request");
        var answered = JsonDocument.Parse(_messages.Single(m => m.Contains("ANSWERED"))).RootElement;
        Assert.Equal("three", answered.GetProperty("value").GetString());
        // The page is asked for its list of received types after the answer came back, by which
        // time the broadcast sent before it should be in.
        _view.ExecuteJavaScript("_HalvaneBridge.sendMessage({type: 'RECEIVED', value: received.join(',')})");
        WaitUntil(() => _messages.Any(m => m.Contains("RECEIVED")), "the page reported what it received");
        Assert.Contains("INPUT_DEVICES_CHANGED", _messages.Single(m => m.Contains("RECEIVED")));
    }

    [ChromiumFact]
    public void APageCannotForgeItsUrlOrTitle()
    {
        // DONE follows the two forgeries in the same script, so once it has arrived they were
        // either let through or dropped, and their absence means something.
        _browser.Server.AddPage("/system/forger.html", """
            <title>Honest</title>
            <script>
              _HalvaneBridge.sendMessage({type: 'URL_CHANGED', urlAction: {Url: 'viewport://history', Title: 'History', Type: 'LOAD'}});
              _HalvaneBridge.sendMessage({type: 'TITLE_CHANGED', value: 'Forged'});
              _HalvaneBridge.sendMessage({type: 'DONE'});
            </script>
            """);
        var url = _browser.Server.Url("/system/forger.html");

        _view.LoadUrl(url);
        WaitUntil(() => _messages.Any(m => m.Contains("DONE")) && _events.Contains("progress Finished"), "the page ran its script");

        Assert.DoesNotContain(_events, e => e.Contains("viewport://") || e.Contains("Forged"));
        Assert.Contains($"url LOAD {url}", _events);
        Assert.Contains("title Honest", _events);
    }

    [ChromiumFact]
    public void AClickAtAFractionOfTheViewLandsOnTheElementThere()
    {
        _browser.Server.AddPage("/system/click.html", """
            <body style="margin:0">
              <button id="b" style="position:absolute;left:75%;top:75%;width:20%;height:20%"
                onclick="_HalvaneBridge.sendMessage({type: 'CLICKED'})">x</button>
            </body>
            """);
        _view.LoadUrl(_browser.Server.Url("/system/click.html"));
        WaitUntil(() => _events.Contains("progress Finished"), "the page loaded");

        // The button spans 75 to 95 percent both ways. The first click, at 20 percent, must miss
        // it, and the second, at 85 percent, hits its centre; with a flipped vertical axis it
        // would land at 15 percent and miss. Exactly one CLICKED shows both.
        _view.Click(new Vector2(0.2f, 0.2f));
        _view.Click(new Vector2(0.85f, 0.85f));

        WaitUntil(() => _messages.Any(m => m.Contains("CLICKED")), "the click reached the button");
        Assert.Single(_messages, m => m.Contains("CLICKED"));
    }

    [ChromiumFact]
    public void AnUnreachableAddressReportsTheFailureBeforeTheFailedProgress()
    {
        // Port 0 lets the system choose a free port. Its number is read while the listener is
        // open, and after Stop nothing listens there, so the connection is refused instead of
        // hanging.
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        _view.LoadUrl($"http://127.0.0.1:{port}/nothing");

        WaitUntil(() => _events.Contains("progress Failed"), "the load failed");
        Assert.True(_events.IndexOf("failed") < _events.IndexOf("progress Failed"));
        Assert.DoesNotContain("progress Finished", _events);
    }

    /// <summary>
    /// Four bytes per pixel, row by row: for an 800 by 600 frame the centre starts at (300 * 800 +
    /// 400) * 4 = 961,600. Null means that the texture has no frame yet.
    /// </summary>
    private (byte R, byte G, byte B)? CentreOfTexture()
    {
        var frame = _engine.Textures.Current(_texture.GetNativeTexturePtr());
        if (frame == null)
        {
            return null;
        }
        var i = ((frame.Height / 2) * frame.Width + frame.Width / 2) * 4;
        return (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
    }
}
