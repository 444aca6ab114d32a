using System.Text.Json;

namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Engine.Services;
using Gantrel.Tests.WebView;

/// <summary>What the window does with text typed into and submitted from its address bar.</summary>
public sealed class AddressBarTests : IDisposable
{
    private readonly BrowserFixture _browser = new();
    private readonly WebBrowserWindowView _view;

    public AddressBarTests() => _view = _browser.Start();

    private FakeWebViewPlugin ActivePage => _browser.ActiveTabPage(_view);

    [Theory]
    [InlineData("a.b", "http://a.b/")]
    [InlineData("example.com:8080", "http://example.com:8080/")]
    [InlineData("example.com:8080/path", "http://example.com:8080/path")]
    [InlineData("https://Example.com/x", "https://example.com/x")]
    [InlineData("192.168.0.1", "http://192.168.0.1/")]
    [InlineData("viewport://history", "viewport://history")]
    [InlineData("viewport://message?message=x", "viewport://message?message=x")]
    [InlineData("a b&c", BrowserFixture.SEARCH_PREFIX + "/search?q=a+b%26c")]
    [InlineData("a.b c", BrowserFixture.SEARCH_PREFIX + "/search?q=a.b+c")]
    [InlineData("viewport://error", BrowserFixture.SEARCH_PREFIX + "/search?q=viewport%3A%2F%2Ferror")]
    [InlineData("viewport://chrome", BrowserFixture.SEARCH_PREFIX + "/search?q=viewport%3A%2F%2Fchrome")]
    [InlineData("Help", BrowserFixture.SEARCH_PREFIX + "/search?q=Help")]
    [InlineData("helpme", BrowserFixture.SEARCH_PREFIX + "/search?q=helpme")]
    [InlineData("grüße", BrowserFixture.SEARCH_PREFIX + "/search?q=gr%C3%BC%C3%9Fe")]
    public void Submitted_text_is_loaded_or_searched_in_the_active_tab_which_takes_the_focus(string typed, string expected)
    {
        _browser.ChromeSends(_view, "ADDRESS_BAR_TEXT_SUBMITTED", typed);

        Assert.Equal(new object[] { expected }, ActivePage.Calls.Single(c => c.Name == "loadUrl").Args);
        Assert.Same(_view.TabManager, _view.FocusedChild);
        Assert.Equal(1, _view.TabManager.TabCount);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("   javascript:alert(1)")]
    public void A_javascript_keyword_runs_in_the_page_and_clears_the_address_bar(string typed)
    {
        _browser.ChromeSends(_view, "ADDRESS_BAR_TEXT_SUBMITTED", typed);

        Assert.Equal(new object[] { "alert(1)" }, ActivePage.Calls.Single(c => c.Name == "executeJavaScript").Args);
        Assert.DoesNotContain(ActivePage.Calls, c => c.Name == "loadUrl");
        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
        var cleared = JsonDocument.Parse(_browser.SentToChrome(_view).Single(m => m.Contains("SET_ADDRESS_BAR_TEXT"))).RootElement;
        Assert.Equal("", cleared.GetProperty("value").GetString());
    }

    [Theory]
    [InlineData("help")]
    [InlineData("  help\t")]
    public void The_help_keyword_opens_the_help_page_and_the_user_lands_in_it(string typed)
    {
        _browser.ChromeSends(_view, "ADDRESS_BAR_TEXT_SUBMITTED", typed);

        Assert.Equal(2, _view.TabManager.TabCount);
        Assert.Equal(_browser.ViewportUi.HelpTab.Url, ActivePage.Calls.Single(c => c.Name == "loadUrl").Args[0]);
        Assert.Same(_view.TabManager, _view.FocusedChild);
        Assert.Contains("SET_ADDRESS_BAR_TEXT", _browser.SentTypes(_view));
    }

    [Fact]
    public void A_failing_keyword_is_logged_and_the_text_goes_on_to_be_searched()
    {
        ActivePage.FailCall = call => call.Name == "executeJavaScript";

        _browser.ChromeSends(_view, "ADDRESS_BAR_TEXT_SUBMITTED", "javascript:alert(1)");

        var warning = Assert.Single(_browser.Logged, l => l.Level == LogLevel.Warning);
        Assert.StartsWith(@"An error occurred while executing the action for the keyword with regex ^\s*javascript:(.*): ", warning.Message);
        Assert.Equal(BrowserFixture.SEARCH_PREFIX + "/search?q=javascript%3Aalert(1)",
            ActivePage.Calls.Single(c => c.Name == "loadUrl").Args[0]);
    }

    [Theory]
    [InlineData("exa", "example.com/page")]
    [InlineData("EXA", "example.com/page")]
    [InlineData("https://www.ex", "https://www.example.com/page")]
    public void Typing_the_start_of_a_visited_address_offers_the_rest(string typed, string completion)
    {
        _browser.PageReportsUrl(ActivePage, "https://www.example.com/page");
        _browser.ClearCalls();

        _browser.ChromeSends(_view, "ADDRESS_BAR_TEXT_CHANGED", typed);

        var offered = JsonDocument.Parse(_browser.SentToChrome(_view).Single()).RootElement;
        Assert.Equal("SET_ADDRESS_BAR_AUTOCOMPLETE_TEXT", offered.GetProperty("type").GetString());
        Assert.Equal(completion, offered.GetProperty("value").GetString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("zzz")]
    [InlineData("https://www.example.com/page")]
    public void Nothing_is_offered_for_no_text_no_match_or_the_whole_address(string typed)
    {
        _browser.PageReportsUrl(ActivePage, "https://www.example.com/page");
        _browser.ClearCalls();

        _browser.ChromeSends(_view, "ADDRESS_BAR_TEXT_CHANGED", typed);

        Assert.Empty(_browser.SentToChrome(_view));
    }

    public void Dispose() => _browser.Dispose();
}
