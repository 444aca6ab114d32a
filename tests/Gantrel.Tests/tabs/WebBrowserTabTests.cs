/*
 * Tests one tab against a fake web view plug-in: commands go from the tab to the plug-in, while
 * reports of addresses, titles, progress, failures and crashes come back through the view and
 * change the tab's state and raise its events. The constructor records those events in order, and
 * the fixture supplies the textures, the input devices, the log and the stored visits. Much of the
 * weight lies on addresses: when a report makes a new entry, what becomes of the title, type and
 * search, and how an error page stands in for an address that failed.
 */
using System.Numerics;
using static Gantrel.Tests.Tabs.TabFixture;

namespace Gantrel.Tests.Tabs;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Shared;
using Gantrel.Tabs;
using Gantrel.Tests.WebView;
using Gantrel.WebView;

public sealed class WebBrowserTabTests : IDisposable
{
    private readonly TabFixture _fixture = new();
    private readonly WebBrowserTab _tab;
    private readonly FakeWebViewPlugin _plugin;
    private readonly List<string> _events = new();
    /// <summary>
    /// Keeps the event arguments themselves, since the text list has only the changed types and not
    /// the state that came with them.
    /// </summary>
    private readonly List<TabStateChangeEventArgs> _states = new();

    public WebBrowserTabTests()
    {
        (_tab, _plugin) = _fixture.CreateTab();
        _tab.StateChanged += (_, e) =>
        {
            _states.Add(e);
            _events.Add("StateChanged " + string.Join(",", e.Types));
        };
        _tab.PageLoadStarted += (_, _) => _events.Add("PageLoadStarted");
        _tab.FindMatchesCleared += (_, _) => _events.Add("FindMatchesCleared");
        _tab.LoadProgressChanged += (_, e) => _events.Add($"LoadProgressChanged {e.Type}");
        _tab.VideoRectChanged += (_, e) => _events.Add($"VideoRectChanged {e.Value}");
        _tab.CursorTypeChanged += (_, e) => _events.Add($"CursorTypeChanged {e.Value}");
    }

    public void Dispose() => _fixture.Dispose();

    private IEnumerable<PluginCall> CallsNamed(string name) => _plugin.Calls.Where(c => c.Name == name);

    [Fact]
    public void ANewTabIsEmptyInactiveAndDrawsIntoTheWindowsTwoTextures()
    {
        Assert.Equal("Default", _tab.Type);
        Assert.Equal("", _tab.State.Url);
        Assert.Equal("", _tab.State.Title);
        Assert.False(_tab.State.CanGoBack);
        Assert.False(_tab.State.CanGoForward);
        Assert.False(_tab.IsLoading);
        Assert.Null(_tab.FindText);
        Assert.Equal(new Rect(0, 0, 0, 0), _tab.VideoRect);
        // A tab converts to bool: a live one counts as true and a null reference as false, so it
        // can be tested directly in a condition.
        Assert.True(_tab);
        Assert.False((WebBrowserTab?)null);
        Assert.Equal(_fixture.ViewportTexture.GetNativeTexturePtr(), _plugin.TextureHandle);
        Assert.Equal(_fixture.VideoLayerTexture.GetNativeTexturePtr(), _plugin.VideoLayerTextureHandle);
        // The starting size of 550 by 440 pixels is the scale for the pixel positions expected in
        // the pointer and click tests.
        Assert.Equal((550, 440), (_plugin.WidthPx, _plugin.HeightPx));
    }

    [Fact]
    public void AnInactiveTabIsResizedOnceToTheLastSizeWhenActivatedAndAnActiveOneAtOnce()
    {
        // While the tab is inactive only the latest size is remembered. Activation sends 2 by 1
        // units as 1100 by 550 pixels, before the view updates are enabled, so the first picture
        // already has the right size.
        _tab.Resize(1.2f, 1);
        _tab.Resize(1.4f, 1);
        _tab.Resize(2, 1);
        Assert.Empty(CallsNamed("resize"));

        _tab.Activate();
        Assert.Equal(new[] { "resize(1100, 550)", "enableViewUpdates()" },
            _plugin.Calls.Select(c => c.ToString()).TakeLast(2));

        // The pending size has been used up, so a repeated activation sends no second resize.
        _tab.Activate();
        Assert.Single(CallsNamed("resize"));

        _tab.Resize(1, 1);
        Assert.Equal("resize(550, 550)", CallsNamed("resize").Last().ToString());

        _tab.Deactivate();
        Assert.Equal("disableViewUpdates()", _plugin.Calls[^1].ToString());
    }

    [Fact]
    public void APointerMoveWithinATinyDistanceOfTheLastDoesNotReachThePage()
    {
        // The pointer starts at (0, 0).
        _tab.MovePointer(Vector2.Zero);
        // Positions are fractions of the view: 0.5 of 550 is 275 and 0.5 of 440 is 220.
        _tab.MovePointer(new Vector2(0.5f, 0.5f));
        _tab.MovePointer(new Vector2(0.5f + 5e-6f, 0.5f + 5e-6f));
        // Negative positions are passed on and not clamped to the view, giving -550 and -440. The
        // repeat after it is dropped because it has not moved.
        _tab.MovePointer(new Vector2(-1, -1));
        _tab.MovePointer(new Vector2(-1, -1));

        Assert.Equal(new[] { "moveMouse(275, 220)", "moveMouse(-550, -440)" }, CallsNamed("moveMouse").Select(c => c.ToString()));
    }

    [Fact]
    public void TheFirstUrlReportRaisesUrlAndTheTitleItCarries()
    {
        // Address and title arrive in one report and lead to a single state event listing both.
        // Going back stays unavailable, as this is the tab's first entry.
        ReportUrl(_plugin, "https://example.org/", "Example");

        var state = Assert.Single(_states);
        Assert.Equal(new[] { TabStateChangeType.Url, TabStateChangeType.Title }, state.Types);
        Assert.Equal("https://example.org/", state.State.Url);
        Assert.Equal("Example", state.State.Title);
        Assert.Equal(new[] { "PageLoadStarted", "StateChanged Url,Title" }, _events);
    }

    [Fact]
    public void ASecondUrlReportsBackAvailabilityAndAnUntitledNewPageClearsTheTitle()
    {
        ReportUrl(_plugin, "https://example.org/", "Example");
        // The new address adds an entry, so going back becomes possible. The report has no title,
        // and "Example" must not remain on a page it does not belong to, so Title is listed as
        // changed to empty.
        ReportUrl(_plugin, "https://example.org/next");

        Assert.Equal(new[] { TabStateChangeType.CanGoBack, TabStateChangeType.Url, TabStateChangeType.Title }, _states[^1].Types);
        Assert.True(_states[^1].State.CanGoBack);
        Assert.Equal("", _states[^1].State.Title);
    }

    [Fact]
    public void TheSameUrlAgainChangesNothingButStillStartsALoadAndEndsTheSearch()
    {
        ReportUrl(_plugin, "https://example.org/");
        // Gives the report below a search to end; without one, no FindMatchesCleared would be
        // raised.
        _tab.FindNext("word", (_, _) => { });
        _events.Clear();

        ReportUrl(_plugin, "https://example.org/");

        Assert.Equal(new[] { "FindMatchesCleared", "PageLoadStarted" }, _events);
        Assert.Null(_tab.FindText);
        Assert.Single(_fixture.StoredVisits());

        // The event list was not cleared, so still finding two entries means that replacing the
        // address with itself raised nothing at all, not even a load start.
        ReportUrl(_plugin, "https://example.org/", type: UrlActionType.ReplaceState);
        Assert.Equal(new[] { "FindMatchesCleared", "PageLoadStarted" }, _events);
    }

    [Fact]
    public void TitlesRaiseStateChangedOnlyWhenTheyChange()
    {
        ReportTitle(_plugin, "One");
        // The repeated title is dropped, which leaves two events for three reports.
        ReportTitle(_plugin, "One");
        ReportTitle(_plugin, "Two");

        Assert.Equal(new[] { "StateChanged Title", "StateChanged Title" }, _events);
        Assert.Equal("Two", _tab.State.Title);
    }

    [Theory]
    [InlineData("viewport://history", "Help")]
    [InlineData("https://example.org/", "Default")]
    public void ABuiltInTabKeepsItsTypeOnlyAmongTheBuiltInPages(string nextUrl, string expectedType)
    {
        _tab.Type = TabType.Help;
        ReportUrl(_plugin, "viewport://help");

        ReportUrl(_plugin, nextUrl);

        Assert.Equal(expectedType, _tab.Type);
    }

    [Fact]
    public void ProgressReportsSetTheLoadingStateAndArePassedOn()
    {
        var view = ViewOf(_plugin);
        var loading = new List<bool>();
        // Reads the flag inside the handler, which proves that the loading state is updated before
        // the event is raised. A listener may rely on IsLoading there.
        _tab.LoadProgressChanged += (_, _) => loading.Add(_tab.IsLoading);

        view.HandleLoadStarted("");
        view.HandleLoadProgressUpdate("0.5");
        Assert.Equal(0.5f, _tab.LoadProgress);
        view.HandleLoadFinished("");

        Assert.Equal(new[] { true, true, false }, loading);
        Assert.Equal(new[] { "LoadProgressChanged Started", "LoadProgressChanged Updated", "LoadProgressChanged Finished" }, _events);
        Assert.Equal(1f, _tab.LoadProgress);
    }

    [Fact]
    public void ACrashedPageShowsTheErrorPageSayingSoKeepsItsAddressAndReloadLoadsItAgain()
    {
        ReportUrl(_plugin, "https://example.org/app");

        // The crash makes the tab load an error page that carries the crashed address and the
        // kind. When that page reports itself, the tab goes on showing the address it carries.
        ViewOf(_plugin).HandlePageCrashed("https://example.org/app");

        var errorPage = CallsNamed("loadUrl").Single().Args[0].ToString()!;
        Assert.StartsWith("viewport://error?url=", errorPage);
        Assert.EndsWith("&kind=crashed", errorPage);
        Assert.False(_tab.IsLoading);
        ReportUrl(_plugin, errorPage);
        Assert.Equal("https://example.org/app", _tab.State.Url);

        // A plain reload would only reload the error page, so the tab loads the remembered address
        // instead. The report after it ends this state.
        _tab.Reload();
        Assert.Equal("loadUrl(https://example.org/app)", CallsNamed("loadUrl").Last().ToString());
        ReportUrl(_plugin, "https://example.org/app");

        // Once the page is back, Reload is an ordinary reload again.
        _tab.Reload();
        Assert.Equal("reload()", _plugin.Calls.Last().ToString());
    }

    [Fact]
    public void AFailedLoadLoadsTheErrorPageInTheSameTab()
    {
        ReportUrl(_plugin, "https://example.org/");

        // This failure names no address, only the error, so the error page gets no parameters and
        // its own address becomes the tab's. It is not stored as a visit: the one visit is the
        // page before.
        ViewOf(_plugin).HandleLoadFailed("net::ERR_CONNECTION_REFUSED");

        Assert.Equal("loadUrl(viewport://error)", CallsNamed("loadUrl").Single().ToString());
        ReportUrl(_plugin, "viewport://error");
        Assert.Equal("viewport://error", _tab.State.Url);
        Assert.Single(_fixture.StoredVisits());
    }

    [Fact]
    public void AnAddressWithAUserNameIsShownAndStoredWithoutIt()
    {
        // What stands before the @ is a user name, and the host is 127.0.0.1. Removing it keeps a
        // name that looks like a host out of both the display and the history.
        ReportUrl(_plugin, "http://www.bank.example@127.0.0.1/login");

        Assert.Equal("http://127.0.0.1/login", _tab.State.Url);
        Assert.Equal("http://127.0.0.1/login", Assert.Single(_fixture.StoredVisits()).UrlAction!.Url);
    }

    [Fact]
    public void AFailedAddressStaysInTheTabAndReloadTriesItAgain()
    {
        ReportUrl(_plugin, "https://example.org/");
        _tab.LoadUrl("http://127.0.0.1:9/x");
        var view = ViewOf(_plugin);

        // Here the failure is JSON with its address, so the error page can carry it,
        // percent-encoded, with a kind chosen from the error: the unsafe port gives "port", the
        // refused connection below gives "refused".
        view.HandleLoadFailed("""{"url":"http://127.0.0.1:9/x","error":"net::ERR_UNSAFE_PORT"}""");

        var errorPage = "viewport://error?url=http%3A%2F%2F127.0.0.1%3A9%2Fx&kind=port";
        Assert.Equal($"loadUrl({errorPage})", CallsNamed("loadUrl").Last().ToString());
        ReportUrl(_plugin, errorPage);
        Assert.Equal("http://127.0.0.1:9/x", _tab.State.Url);
        // The failed address has become an entry of its own, with example.org behind it.
        Assert.True(_tab.CanGoBack);

        // Still failing: the same error page, and the tab stays on the failed address.
        _tab.Reload();
        Assert.Equal("loadUrl(http://127.0.0.1:9/x)", CallsNamed("loadUrl").Last().ToString());
        view.HandleLoadFailed("""{"url":"http://127.0.0.1:9/x","error":"net::ERR_CONNECTION_REFUSED"}""");
        ReportUrl(_plugin, "viewport://error?url=http%3A%2F%2F127.0.0.1%3A9%2Fx&kind=refused");
        Assert.Equal("http://127.0.0.1:9/x", _tab.State.Url);

        // The server is back: the retry is the visit.
        _tab.Reload();
        ReportUrl(_plugin, "http://127.0.0.1:9/x");
        Assert.Equal("http://127.0.0.1:9/x", _tab.State.Url);
        Assert.Contains(_fixture.StoredVisits(), v => v.UrlAction!.Url == "http://127.0.0.1:9/x");
        Assert.DoesNotContain(_fixture.StoredVisits(), v => v.UrlAction!.Url!.StartsWith("viewport://"));

        // One step back reaches example.org, so the two failures and the successful retry share
        // one entry and the error page made none. The address changes at once, before the page
        // reports.
        _tab.GoBack();
        Assert.Equal("https://example.org/", _tab.State.Url);
    }

    [Fact]
    public void AFailedSearchKeepsItsPhraseForTheErrorPage()
    {
        // The whole address is encoded again, so %26 becomes %2526, while the phrase is added
        // separately in the form it had in the query. It is taken because the address belongs to
        // the search engine given as the second argument.
        Assert.Equal("viewport://error?url=https%3A%2F%2Fsearch.example%2Fsearch%3Fq%3Da%2Bb%2526c&kind=name&search=a+b%26c",
            WebBrowserTab.ErrorPageUrl("viewport://error", "https://search.example", "https://search.example/search?q=a+b%26c", "name"));
    }

    [Fact]
    public void AnErrorPageThatFailsTooIsNotLoadedAgainAndAgain()
    {
        var view = ViewOf(_plugin);

        view.HandleLoadFailed("net::ERR_CONNECTION_REFUSED");
        view.HandleLoadFailed("net::ERR_FILE_NOT_FOUND");
        view.HandleLoadFailed("net::ERR_FILE_NOT_FOUND");

        // Three failures in a row lead to only two loads; the tab then stops and logs an error, or
        // a broken error page would load itself forever.
        Assert.Equal(2, CallsNamed("loadUrl").Count());
        Assert.Contains(_fixture.Logged, l => l.Level == LogLevel.Error && l.Message.Contains("viewport://error"));

        // A page that loads ends that state: its next failure shows the error page again.
        ReportUrl(_plugin, "https://example.org/");
        view.HandleLoadFailed("net::ERR_CONNECTION_RESET");
        Assert.Equal("loadUrl(viewport://error)", CallsNamed("loadUrl").Last().ToString());
    }

    [Fact]
    public void CursorShapesArePassedOn()
    {
        ViewOf(_plugin).HandleCursorTypeChange("pointer");

        Assert.Equal(new[] { "CursorTypeChanged Pointer" }, _events);
    }

    [Fact]
    public void FindStoresTheCountsBeforeTheCallerHearsOfThemAndClearingKeepsThem()
    {
        (int, int, int, int)? seen = null;
        // Copies the tab's counts at the moment the callback runs. Had the tab stored them
        // afterwards, the last two values would not yet be 4 and 1.
        _tab.FindNext("word", (n, i) => seen = (n, i, _tab.FindTextNumberOfMatches, _tab.FindTextCurrentMatchIndex));
        Assert.Equal("findNext(word)", CallsNamed("findNext").Single().ToString());

        // The text holds the number of matches, then the index of the current one.
        ViewOf(_plugin).HandleFindFinished("4,1");
        Assert.Equal((4, 1, 4, 1), seen);

        _tab.FindPrevious("word", (_, _) => { });
        ViewOf(_plugin).HandleFindFinished("4,0");
        Assert.Equal(0, _tab.FindTextCurrentMatchIndex);

        // Clearing forgets the search text, but the counts stay at 4 and 0; FindText being null is
        // what tells that no search is running.
        _tab.ClearFindMatches();
        Assert.Null(_tab.FindText);
        Assert.Equal((4, 0), (_tab.FindTextNumberOfMatches, _tab.FindTextCurrentMatchIndex));
        Assert.Equal("clearFindMatches()", _plugin.Calls[^1].ToString());
        Assert.Equal(new[] { "FindMatchesCleared" }, _events);
    }

    [Fact]
    public void OperationsReachTheWebView()
    {
        _tab.LoadUrl("https://example.org/");
        _tab.Reload();
        _tab.ZoomIn();
        _tab.ZoomOut();
        _tab.ExecuteJavaScript("1+1");
        // Scaled like pointer moves: 0.5 of 550 is 275 and 0.25 of 440 is 110.
        _tab.Click(new Vector2(0.5f, 0.25f));
        _tab.Blur();
        _tab.HandleKeyboardInput("a");

        Assert.Equal(
            new[]
            {
                "loadUrl(https://example.org/)", "reload()", "zoomIn()", "zoomOut()", "executeJavaScript(1+1)",
                "click(275, 110)", "blur()", "handleKeyboardInput(a)",
            },
            _plugin.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void DisposingStopsTheViewDestroysThePageAndEndsTheDeviceNotices()
    {
        // Activated first, so that disposal has view updates to stop. They are stopped before the
        // page is destroyed.
        _tab.Activate();
        ReportUrl(_plugin, "viewport://home");

        _tab.Dispose();

        Assert.Equal(new[] { "disableViewUpdates()", "destroy()" }, _plugin.Calls.Select(c => c.ToString()).TakeLast(2));
        _fixture.Input.Init();
        // Plugging in a keyboard after disposal must send no message to the page: the tab no
        // longer listens for devices.
        _fixture.Input.Keyboard.PlugIn();
        Assert.Empty(SentMessages(_plugin));
        Assert.Null(SceneObject.Find(_plugin.ObjectName));
    }
}
