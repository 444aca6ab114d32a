/*
 * Loads a page through an address with a misleading user name and a title holding a right-to-left
 * override, then checks three places: the address bar and tab strip in the chrome's DOM, the
 * stored history events, and the history page opened with ctrl+h. ChromeEval reads the chrome page
 * and Evaluate reads a tab's page. The visit must be recorded before the history page is opened,
 * because that page is expected to list it.
 */
namespace Gantrel.IntegrationTests.Browser;

using Gantrel.IntegrationTests.Support;

/// <summary>
/// What the window shows of a page is what the page is: an address with a user name before the host shows
/// the real host, and a title with a direction override cannot turn its letters round in the tab strip or
/// the history.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class SpoofedAddressTests : IDisposable
{
    /// <summary>
    /// The title as history stores it, override included; the tab strip and the history page are
    /// expected to show it without that character.
    /// </summary>
    private const string SpoofedTitle = "invoice \u202Egnp.exe";

    private readonly BrowserFixture _browser;
    private readonly BrowserWindowHost _host;

    public SpoofedAddressTests(BrowserFixture browser)
    {
        _browser = browser;
        _host = new BrowserWindowHost(browser);
        browser.Server.AddPage("/spoof/invoice.html", "<!doctype html><title>invoice &#x202E;gnp.exe</title><p>invoice</p>");
    }

    public void Dispose() => _host.Dispose();

    [ChromiumFact]
    public void TheAddressBarTabStripAndHistoryShowTheRealHostAndTheTitlesLettersInOrder()
    {
        var view = _host.Start();
        var real = _browser.Server.Url("/spoof/invoice.html");
        // Everything before the @ is user information, so the browser still connects to the test
        // server's host, which follows it.
        var spoofed = real.Replace("http://", "http://www.bank.example@");

        view.LoadUrl(spoofed);

        _host.WaitUntil(() => _host.ChromeEval<string>(view, "document.getElementById('address').value") == real, "the address bar shows the real host");
        _host.WaitUntil(() => _host.ChromeEval<string>(view, "document.querySelector('#tabs .title').textContent") == "invoice gnp.exe", "the tab shows the title's letters in order");
        Assert.Equal("isolate", _host.ChromeEval<string>(view, "getComputedStyle(document.querySelector('#tabs .title')).unicodeBidi"));
        _host.WaitUntil(() => _host.History.GetEvents(0, null).Any(e => e.UrlAction!.Title == SpoofedTitle), "the visit is recorded with its title");
        // Assert.All passes on an empty list, so this check relies on the wait above having seen a
        // recorded visit.
        Assert.All(_host.History.GetEvents(0, null), e => Assert.DoesNotContain("bank.example", e.UrlAction!.Url));

        _host.Key(view, "ctrl+h");
        // The history page is taken to be the newest view, the last in the list.
        var history = _host.Views[^1];
        _host.WaitUntil(() => _host.Evaluate<int>(history, "document.querySelectorAll('.visit-title').length") > 0, "the history page lists the visit");
        Assert.Equal("invoice gnp.exe", _host.Evaluate<string>(history, "document.querySelector('.visit-title').textContent"));
        Assert.Equal(real, _host.Evaluate<string>(history, "document.querySelector('.visit-address').textContent"));
        Assert.Equal("isolate", _host.Evaluate<string>(history, "getComputedStyle(document.querySelector('.visit-title')).unicodeBidi"));
    }
}
