namespace Gantrel.IntegrationTests.Security;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>A page that stops responding cannot take its view with it: the view reports a failed load and goes on.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class HungPageTests : IDisposable
{
    /// <summary>
    /// Both watchdog timeouts may run out one after the other before the view recovers; ten more
    /// seconds are left for the fresh page to load.
    /// </summary>
    private static readonly TimeSpan Recovery = PageWatchdog.CommandTimeout + PageWatchdog.ProbeTimeout + TimeSpan.FromSeconds(10);

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public HungPageTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    [ChromiumTheory]
    [InlineData("busy", "for (;;) {}")]
    [InlineData("alerts", "for (;;) { alert('again'); }")]
    [InlineData("questions", "for (;;) { confirm('sure?'); }")]
    public void ALoadAwayFromAHungPageFailsOnceThenShowsTheAddressInAFreshPage(string name, string hang)
    {
        // The page tells the server, synchronously, that it is about to hang.
        var token = Token(name);
        _browser.Server.AddPage($"/hung/{name}.html",
            $"<title>Hangs</title><script>setTimeout(() => {{ {Announce(token)} {hang} }}, 100)</script>");
        _browser.Server.AddPage("/hung/next.html", "<title>Next</title>");
        Assert.True(_view.Load(_browser.Server.Url($"/hung/{name}.html")));
        WaitUntilHanging(token);
        var failures = _view.Count("HandleLoadFailed");
        var finishes = _view.Count("HandleLoadFinished");

        _view.View.LoadUrl(_browser.Server.Url("/hung/next.html"));

        _view.WaitUntil(() => _view.Count("HandleLoadFinished") > finishes, "the address loaded in a fresh page", Recovery);
        Assert.Equal(failures + 1, _view.Count("HandleLoadFailed"));
        Assert.Contains(_view.MessagesOfType("URL_CHANGED"), m => m.GetProperty("urlAction").GetProperty("Url").GetString()!.EndsWith("/hung/next.html", StringComparison.Ordinal));
        Assert.Equal("\"Next\"", _view.Evaluate("document.title"));
        // And the view keeps working.
        Assert.True(_view.Load("viewport://home"));
    }

    [ChromiumTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACommandWaitingOnAHungPageBringsAFreshPageWithTheSameAddress(bool find)
    {
        var token = Token("later");
        _browser.Server.AddPage("/hung/later.html", $"<title>Later</title><button onclick='{Announce(token)} for(;;){{}}' style='position:fixed;inset:0'>hang</button>");
        Assert.True(_view.Load(_browser.Server.Url("/hung/later.html")));
        var finishes = _view.Count("HandleLoadFinished");

        _view.View.Click(50, 50);
        WaitUntilHanging(token);
        // A command of the view that waits for the page, or only the next click the user tries.
        if (find)
        {
            _view.View.FindNext("Later");
        }
        else
        {
            _view.View.Click(60, 60);
        }

        _view.WaitUntil(() => _view.Count("HandleLoadFinished") > finishes, "the page loaded again", Recovery);
        Assert.Equal(find ? 1 : 0, _view.Count("HandleFindFinished"));
        Assert.Equal("\"Later\"", _view.Evaluate("document.title"));
    }

    [ChromiumTheory]
    [InlineData(null)]
    [InlineData("viewport://home")]
    [InlineData("/hung/before.html")]
    public void ANavigationWaitingForASlowServerIsLeftAloneAndTheServerIsAskedOnce(string? before)
    {
        _browser.Server.AddPage("/hung/before.html", "<title>Before</title>");
        _browser.Server.AddPage("/hung/slow.html", "<title>Slow</title>");
        _browser.Server.Delay("/hung/slow.html", TimeSpan.FromSeconds(6));
        if (before != null)
        {
            Assert.True(_view.Load(before.StartsWith('/') ? _browser.Server.Url(before) : before));
        }
        var failures = _view.Count("HandleLoadFailed");
        var asked = _browser.Server.Requests.Count;

        Assert.True(_view.Load(_browser.Server.Url("/hung/slow.html")));

        Assert.Single(_browser.Server.Requests.Skip(asked), r => r == "/hung/slow.html");
        Assert.Equal(failures, _view.Count("HandleLoadFailed"));
        Assert.Equal("\"Slow\"", _view.Evaluate("document.title"));
    }

    /// <summary>Script that reports to the server before the page hangs; the synchronous request returns only once the server has it.</summary>
    private static string Announce(string token) =>
        $"const x = new XMLHttpRequest(); x.open(\"GET\", \"/hung/{token}\", false); x.send();";

    // One of its own for each run: the server is shared by the tests and keeps every request.
    private static string Token(string name) => $"{name}-hangs-{Guid.NewGuid():N}";

    private void WaitUntilHanging(string token) =>
        _view.WaitUntil(() => _browser.Server.Requests.Contains("/hung/" + token), $"the page began to hang ({token})");
}
