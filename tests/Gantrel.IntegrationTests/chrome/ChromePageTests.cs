/*
 * Exercises the chrome page feature by feature: viewport layout, tabs, navigation buttons, address
 * bar with completion, menu, find bar, focus and voice. Each test opens its own ChromePage, sends
 * state or keys through the chrome or clicks real elements, and then checks the DOM, the recorded
 * events or both. Work crosses between engine and page, so a test waits for one step to show
 * before it takes a step that depends on it. Many of the address bar tests turn on the selection
 * range, which shows what the next key would replace.
 */
namespace Gantrel.IntegrationTests.Chrome;

using Gantrel.Chrome;
using Gantrel.IntegrationTests.Support;
using Gantrel.Tabs;
using Gantrel.Voice;

/// <summary>The packaged chrome page in real Chromium, driven through the chrome and read back from its DOM.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class ChromePageTests(BrowserFixture browser) : IDisposable
{
    /// <summary>
    /// If a label were inserted as HTML, this would create an img element. The tests therefore
    /// check that it reads back as text and that no img exists.
    /// </summary>
    private const string XSS_TITLE = "<img src=x onerror=alert(1)>";

    private ChromePage? _page;

    /// <summary>
    /// The page is kept in the field so that Dispose can release it even when the test fails
    /// halfway.
    /// </summary>
    private ChromePage Open(float width = 1, float height = 1, SpeechRecognizerStatus voice = SpeechRecognizerStatus.Available) =>
        _page = new ChromePage(browser, width, height, voice);

    public void Dispose() => _page?.Dispose();

    /// <summary>
    /// Rectangles are in the chrome's scene units with Y running down from the top. The bars take
    /// the first part of the height, and the viewport fills the rest exactly.
    /// </summary>
    [ChromiumFact]
    public void ThePageReportsItsViewportBelowTheBarsAndAgainAfterAResize()
    {
        var page = Open();

        var first = page.ViewportRects.Last();
        Assert.Equal(0, first.X, 3);
        Assert.Equal(1, first.Width, 3);
        Assert.InRange(first.Y, 0.1f, 0.3f);
        Assert.Equal(1, first.Y + first.Height, 3);

        var reports = page.ViewportRects.Count;
        page.Chrome.Resize(2, 0.8f);
        // Asks for two further reports rather than one: with 1 before the resize it waits for 3.
        // The rectangle read next is then not the first to come in after the resize.
        page.WaitUntil(() => page.ViewportRects.Count > reports + 1, "the page reported its viewport after the resize");

        var resized = page.ViewportRects.Last();
        Assert.Equal(2, resized.Width, 3);
        Assert.Equal(0.8f, resized.Y + resized.Height, 3);
        // The bars keep their pixel height, so they take the same scene height as before.
        Assert.Equal(first.Y, resized.Y, 2);
        // The width of 2 scene units is 1100 page pixels, which makes 550 pixels to the unit.
        Assert.Equal(1100, page.Evaluate<int>("innerWidth"));
    }

    [ChromiumFact]
    public void TheTabStateShowsInTheAddressBarAndTheNavigationButtons()
    {
        var page = Open();

        // The two flags say whether the tab can go back and forward; each one enables its button
        // when true.
        page.Chrome.DisplayTabState(new TabState("https://example.com/a?b=c", "A", true, false));
        page.WaitForPage("document.getElementById('address').value === 'https://example.com/a?b=c'");
        Assert.False(page.Evaluate<bool>("document.getElementById('back').disabled"));
        Assert.True(page.Evaluate<bool>("document.getElementById('forward').disabled"));

        // The home address is shown as an empty bar, and the flags are swapped so that both
        // buttons have been seen in both states.
        page.Chrome.DisplayTabState(new TabState("viewport://home", "Home", false, true));
        page.WaitForPage("document.getElementById('address').value === ''");
        Assert.True(page.Evaluate<bool>("document.getElementById('back').disabled"));
        Assert.False(page.Evaluate<bool>("document.getElementById('forward').disabled"));
    }

    /// <summary>
    /// A label holds the active flag, the tab's id and its title. The id is what comes back in the
    /// requests, so tabs with equal titles would still be told apart.
    /// </summary>
    [ChromiumFact]
    public void TabLabelsAreDrawnAsTextWithTheActiveTabMarkedAndClicksComeBackAsRequests()
    {
        var page = Open();

        page.Chrome.UpdateTabLabels(new[]
        {
            new WebBrowserTabLabel(false, "tab-1", XSS_TITLE),
            new WebBrowserTabLabel(true, "tab-2", "Second"),
            new WebBrowserTabLabel(false, "tab-3", ""),
        });
        page.WaitForPage("document.querySelectorAll('.tab').length === 3");

        // The third tab has an empty title and is drawn as "Untitled".
        Assert.Equal(new[] { XSS_TITLE, "Second", "Untitled" },
            page.Evaluate<string[]>("[...document.querySelectorAll('.tab .title')].map(t => t.textContent)"));
        Assert.Equal(0, page.Evaluate<int>("document.querySelectorAll('#tabs img').length"));
        Assert.Equal("tab-2", page.Evaluate<string>("document.querySelector('.tab[aria-selected=true]').dataset.tabId"));

        page.Click(".tab[data-tab-id='tab-3'] .title");
        Assert.Equal("TabActivationRequested tab-3", page.WaitForEvent("TabActivationRequested"));
        // The request is raised for tab-1 although tab-2 is active: closing a tab does not need it
        // to be activated first.
        page.Click(".tab[data-tab-id='tab-1'] .close");
        Assert.Equal("TabCloseRequested tab-1", page.WaitForEvent("TabCloseRequested"));
        // The close button does not also activate its tab.
        Assert.Single(page.Events, e => e.StartsWith("TabActivationRequested"));
    }

    /// <summary>
    /// With 1 and 5 tabs the strip has room for them; with 30 it must scroll inside itself while
    /// the window stays as wide as before and the new-tab button stays in reach.
    /// </summary>
    [ChromiumTheory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(30)]
    public void TheTabStripNeverOverflowsTheWindow(int count)
    {
        var page = Open();

        // The last tab is made active, which is the hardest case for bringing it into view because
        // it lies at the far end of the strip.
        page.Chrome.UpdateTabLabels(Enumerable.Range(1, count)
            .Select(i => new WebBrowserTabLabel(i == count, $"tab-{i}", $"A rather long title of page number {i}")));
        page.WaitForPage($"document.querySelectorAll('.tab').length === {count}");

        Assert.True(page.Evaluate<bool>("document.documentElement.scrollWidth <= innerWidth"));
        Assert.True(page.Evaluate<bool>("document.getElementById('new-tab').getBoundingClientRect().right <= innerWidth"));
        // The active tab, the last one, is scrolled into view.
        Assert.True(page.Evaluate<bool>("""
            (() => { const strip = document.getElementById('tabs').getBoundingClientRect();
                     const tab = document.querySelector('.tab[aria-selected=true]').getBoundingClientRect();
                     return tab.left >= strip.left - 1 && tab.right <= strip.right + 1; })()
            """));
        // The left scroll button serves as the sign of overflow: it is hidden for 1 and 5 tabs and
        // shown for 30.
        var overflowing = page.Evaluate<bool>("!document.getElementById('tabs-left').classList.contains('hidden')");
        Assert.Equal(count >= 30, overflowing);
        Assert.True(page.Evaluate<bool>("getComputedStyle(document.querySelector('.tab .title')).textOverflow === 'ellipsis'"));
    }

    [ChromiumFact]
    public void TheButtonsOfThePageBecomeTheChromesRequests()
    {
        var page = Open();
        page.Chrome.DisplayTabState(new TabState("https://example.com/", "E", true, true));
        // Back and forward must be enabled before they are clicked, since a disabled button raises
        // no click.
        page.WaitForPage("!document.getElementById('back').disabled && !document.getElementById('forward').disabled");

        page.Click("#back");
        page.WaitForEvent("GoBackRequested");
        page.Click("#forward");
        page.WaitForEvent("GoForwardRequested");
        page.Click("#reload");
        page.WaitForEvent("ReloadRequested");
        page.Click("#new-tab");
        page.WaitForEvent("NewTabRequested");
    }

    /// <summary>
    /// A completion is put in the bar with its added part selected. The next letter overwrites that
    /// part, while Enter accepts the whole text.
    /// </summary>
    [ChromiumFact]
    public void TypedTextIsReportedCompletedInlineAndSubmittedWithEnter()
    {
        var page = Open();
        page.Chrome.FocusAddressBar();
        page.WaitForPage("document.activeElement.id === 'address'");

        page.Type("exa");
        page.WaitUntil(() => page.Events.Contains("AddressBarTextChanged exa"), "the typed text was reported");
        // Each key is reported with the full text so far, so three letters give exactly three
        // events, in order.
        Assert.Equal(new[] { "AddressBarTextChanged e", "AddressBarTextChanged ex", "AddressBarTextChanged exa" },
            page.Events.Where(e => e.StartsWith("AddressBarTextChanged")));
        // Focusing from the application is not the user selecting the bar.
        Assert.DoesNotContain("AddressBarInputFocused", page.Events);

        page.Chrome.SetAutocompleteText("example.com/page");
        page.WaitForPage("document.getElementById('address').value === 'example.com/page'");
        // "exa" is 3 characters and the completed text 16, so the selection covers just the
        // offered part.
        Assert.Equal(new[] { 3, 16 }, page.Evaluate<int[]>("[address.selectionStart, address.selectionEnd]"));

        // Typing on replaces the offered completion.
        page.Type("m");
        page.WaitUntil(() => page.Events.Contains("AddressBarTextChanged exam"), "the next letter replaced the completion");
        Assert.Equal("exam", page.Evaluate<string>("address.value"));

        page.Chrome.SetAutocompleteText("example.com/page");
        page.WaitForPage("address.value === 'example.com/page'");
        // Enter submits the text with the completion included, not the "exam" that was typed.
        page.Chrome.HandleKeyboardInput("Enter");
        Assert.Equal("AddressBarTextSubmitted example.com/page", page.WaitForEvent("AddressBarTextSubmitted"));
    }

    /// <summary>
    /// The second argument of SetAutocompleteText names the text that the completion answers. The
    /// offer here does begin with what is now typed, so comparing that beginning alone would let it
    /// through; it must be dropped because "a.b/info.htm" is no longer the text in the bar.
    /// </summary>
    [ChromiumFact]
    public void ACompletionOfAnEarlierTextIsNotOfferedAfterTheUserTypedOn()
    {
        var page = Open();
        page.Chrome.FocusAddressBar();
        page.WaitForPage("document.activeElement.id === 'address'");
        page.Type("a.b/info.html");
        page.WaitUntil(() => page.Events.Contains("AddressBarTextChanged a.b/info.html"), "the typed text was reported");

        // The answer to "a.b/info.htm" arrives after the user typed the last letter and pressed Enter.
        page.Chrome.SetAutocompleteText("a.b/info.html?z=9", "a.b/info.htm");
        page.Chrome.HandleKeyboardInput("Enter");

        // Had the late completion been taken, Enter would have submitted the address ending in
        // "?z=9".
        Assert.Equal("AddressBarTextSubmitted a.b/info.html", page.WaitForEvent("AddressBarTextSubmitted"));
    }

    /// <summary>
    /// Without this rule a user could not get rid of an unwanted completion: each deletion would
    /// bring it straight back.
    /// </summary>
    [ChromiumFact]
    public void ADeletedCompletionIsNotOfferedAgainAtOnce()
    {
        var page = Open();
        page.Chrome.FocusAddressBar();
        page.WaitForPage("document.activeElement.id === 'address'");
        page.Type("exa");
        page.WaitUntil(() => page.Events.Contains("AddressBarTextChanged exa"), "the typed text was reported");
        page.Chrome.SetAutocompleteText("example.com");
        page.WaitForPage("address.value === 'example.com'");

        page.Chrome.HandleKeyboardInput("Backspace");
        // Backspace removes only the selected "mple.com", which leaves "exa" once more. The same
        // event text is therefore expected a second time, and the test counts to 2.
        page.WaitUntil(() => page.Events.Count(e => e == "AddressBarTextChanged exa") == 2, "the deletion was reported");
        page.Chrome.SetAutocompleteText("example.com");

        Assert.Equal("exa", page.Evaluate<string>("address.value"));
    }

    /// <summary>
    /// Completions are given here without the text they answer, so the page can judge them only by
    /// what is in the bar when they arrive.
    /// </summary>
    [ChromiumFact]
    public void ACompletionArrivingLateOnlyEverFollowsWhatIsTypedNow()
    {
        var page = Open();
        page.Chrome.FocusAddressBar();
        page.WaitForPage("document.activeElement.id === 'address'");
        page.Type("ab");
        page.WaitUntil(() => page.Events.Contains("AddressBarTextChanged ab"), "the typed text was reported");

        // The answers to "a" and to "ab" come after both letters: the later one answers the newer text.
        page.Chrome.SetAutocompleteText("abc.example");
        page.Chrome.SetAutocompleteText("abd.example");
        Assert.Equal("abd.example", page.Evaluate<string>("address.value"));
        // The typed "ab" ends at 2 and "abd.example" is 11 long. The first offer has left nothing
        // behind: the second was laid over the typed text and not over "abc.example".
        Assert.Equal(new[] { 2, 11 }, page.Evaluate<int[]>("[address.selectionStart, address.selectionEnd]"));

        // A focus request while the user types (a device change, the new tab's page) keeps the text
        // and the offered rest; selecting all would make the next key erase what was typed.
        page.Chrome.FocusAddressBar();
        Assert.Equal(new[] { 2, 11 }, page.Evaluate<int[]>("[address.selectionStart, address.selectionEnd]"));

        // Once the edit is over, a completion still on its way offers nothing.
        page.Chrome.ClearAddressBarText();
        // Clearing the bar ends the edit. There is then no typed text for the completion to
        // follow, so the bar stays empty.
        page.Chrome.SetAutocompleteText("abd.example");
        Assert.Equal("", page.Evaluate<string>("address.value"));
    }

    /// <summary>
    /// Two ways to the focus are covered, by the application and by a click. In both, a new address
    /// replaces the old one and must be selected again in full, or the first key typed would be
    /// added to it.
    /// </summary>
    [ChromiumFact]
    public void ATabStateRightAfterTheBarTookTheFocusKeepsTheWholeAddressSelected()
    {
        var page = Open();
        page.Chrome.DisplayTabState(new TabState("https://example.com/", "E", false, false));
        page.Chrome.FocusAddressBar();
        // The page goes on loading, and its address changes while the user is about to type.
        page.Chrome.DisplayTabState(new TabState("https://example.com/start", "E", true, false));
        page.WaitForPage("address.value === 'https://example.com/start'");
        // The new address is 25 characters long, against 20 for the one that was selected before
        // it.
        Assert.Equal(new[] { 0, 25 }, page.Evaluate<int[]>("[address.selectionStart, address.selectionEnd]"));

        // The bar has to lose the focus first, so that the click below is what gives it back.
        page.Chrome.Blur();
        page.WaitForPage("document.activeElement.id !== 'address'");
        page.Click("#address");
        page.WaitForEvent("AddressBarInputFocused");
        page.Chrome.DisplayTabState(new TabState("https://example.org/", "O", true, false));
        page.WaitForPage("address.value === 'https://example.org/'");
        Assert.Equal(new[] { 0, 20 }, page.Evaluate<int[]>("[address.selectionStart, address.selectionEnd]"));
    }

    /// <summary>
    /// Labels and tab state reach the page in separate calls. The theory runs both orders, because
    /// the page must notice the change of tab whichever comes first.
    /// </summary>
    [ChromiumTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnotherTabShowsItsOwnAddressNotTheTextTypedForTheTabBefore(bool labelsFirst)
    {
        var page = Open();
        void ShowTab(string id, string url)
        {
            // The label whose id equals the given one is marked active; the same three tabs are
            // sent each time, so just the active one changes.
            var labels = new[] { "tab-1", "tab-2", "tab-3" }.Select(t => new WebBrowserTabLabel(t == id, t, t)).ToArray();
            if (labelsFirst)
            {
                page.Chrome.UpdateTabLabels(labels);
            }
            page.Chrome.DisplayTabState(new TabState(url, id, false, false));
            if (!labelsFirst)
            {
                page.Chrome.UpdateTabLabels(labels);
            }
        }

        ShowTab("tab-1", "https://one.example/");
        page.Chrome.FocusAddressBar();
        page.WaitForPage("document.activeElement.id === 'address'");
        page.Type("half");
        page.WaitUntil(() => page.Events.Contains("AddressBarTextChanged half"), "the edit was reported");
        // The same tab's news (its title, say) leaves the edit alone.
        ShowTab("tab-1", "https://one.example/");
        // Tab state for the tab being edited must not overwrite what the user has typed.
        Assert.Equal("half", page.Evaluate<string>("address.value"));

        // Ctrl+Tab: the bar keeps the focus and shows the other tab's address, selected.
        ShowTab("tab-2", "https://two.example/");
        // The unfinished "half" belonged to tab-1 and must not be carried over to tab-2.
        page.WaitForPage("address.value === 'https://two.example/'");
        Assert.Equal(new[] { 0, 20 }, page.Evaluate<int[]>("[address.selectionStart, address.selectionEnd]"));

        // Ctrl+T while typing: the new home tab's bar is empty and has the focus.
        page.Type("more");
        page.WaitUntil(() => page.Events.Contains("AddressBarTextChanged more"), "the second edit was reported");
        // The home tab shows no address. An empty bar therefore proves both that "more" was
        // dropped and that the home address was not written out.
        ShowTab("tab-3", page.Services.ViewportUi.HomeTab.Url);
        page.Chrome.FocusAddressBar();
        page.WaitForPage("address.value === '' && document.activeElement.id === 'address'");
    }

    /// <summary>
    /// Follows the bar through a whole edit: selected by a click, cleared by the application, typed
    /// in, completed, and at last given up on blur.
    /// </summary>
    [ChromiumFact]
    public void SelectingTheAddressBarIsReportedAndTheAppCanSetOrBlurIt()
    {
        var page = Open();
        page.Chrome.DisplayTabState(new TabState("https://example.com/", "E", false, false));
        page.WaitForPage("address.value === 'https://example.com/'");

        page.Click("#address");
        page.WaitForEvent("AddressBarInputFocused");
        // The whole address is selected, so typing replaces it.
        Assert.Equal(new[] { 0, 20 }, page.Evaluate<int[]>("[address.selectionStart, address.selectionEnd]"));

        page.Chrome.ClearAddressBarText();
        page.WaitForPage("address.value === ''");

        // An edit that was not submitted gives way to the tab's address when the bar loses the focus.
        page.Type("half typed");
        page.WaitUntil(() => page.Events.Contains("AddressBarTextChanged half typed"), "the edit was reported");
        // This address arrives in the middle of an edit and is not shown yet. The page holds on to
        // it, and it appears once the bar loses the focus.
        page.Chrome.DisplayTabState(new TabState("https://example.org/", "O", false, false));
        page.Chrome.SetAutocompleteText("half typed words");
        page.WaitForPage("address.value === 'half typed words'");
        // Blur drops both the typed text and the completion offered after it.
        page.Chrome.Blur();
        page.WaitForPage("document.activeElement.id !== 'address' && address.value === 'https://example.org/'");
    }

    /// <summary>
    /// With 12 entries the menu must neither scroll nor reach past the bottom of the window, and
    /// its entries must stay at least 36 pixels high, so they cannot simply be squeezed to fit.
    /// </summary>
    [ChromiumFact]
    public void ALongMenuFitsTheWindowWithoutScrolling()
    {
        var page = Open();
        page.Chrome.SetAddressBarDropdownOptions(Enumerable.Range(1, 12).Select(i => new AddressBarDropdownOption($"Option number {i}")));
        // The menu button is disabled until the page has received options, so clicking earlier
        // would open nothing.
        page.WaitForPage("!document.getElementById('menu-button').disabled");

        page.Click("#menu-button");
        page.WaitUntil(() => page.Chrome.IsViewportObstructed, "the menu opened");

        // These measurements serve as the failure message of the next assertion, to show by how
        // much the menu missed.
        var sizes = page.Evaluate("[menu.scrollHeight, menu.clientHeight, menu.getBoundingClientRect().top, menu.getBoundingClientRect().bottom, innerHeight, document.querySelector('#menu button').getBoundingClientRect().height]");
        Assert.True(page.Evaluate<bool>("menu.scrollHeight <= menu.clientHeight && menu.getBoundingClientRect().bottom <= innerHeight"), sizes);
        Assert.True(page.Evaluate<double>("document.querySelector('#menu button').getBoundingClientRect().height") >= 36);
    }

    /// <summary>
    /// Obstruction is what tells the application that the menu covers the tab's page, so it has to
    /// last exactly as long as the menu is open.
    /// </summary>
    [ChromiumFact]
    public void TheMenuShowsTheAppsOptionsAndObstructsTheViewportWhileOpen()
    {
        var page = Open();
        // The second option's flag keeps the menu open after it is chosen, which suits an entry
        // pressed several times, such as zooming. The first option has no flag and closes the
        // menu.
        page.Chrome.SetAddressBarDropdownOptions(new[]
        {
            new AddressBarDropdownOption(XSS_TITLE),
            new AddressBarDropdownOption("Zoom In (Ctrl +)", true),
        });
        page.WaitForPage("!document.getElementById('menu-button').disabled");

        page.Click("#menu-button");
        Assert.Equal("ViewportObstructedChanged True", page.WaitForEvent("ViewportObstructedChanged"));
        Assert.True(page.Chrome.IsViewportObstructed);
        Assert.Equal(new[] { XSS_TITLE, "Zoom In (Ctrl +)" }, page.Evaluate<string[]>("[...document.querySelectorAll('#menu button')].map(b => b.textContent)"));
        Assert.Equal(0, page.Evaluate<int>("document.querySelectorAll('#menu img').length"));

        page.Click("#menu button:nth-child(2)");
        // Compared with the whole event text, since a prefix alone would not show which option was
        // chosen.
        page.WaitUntil(() => page.Events.Contains("AddressBarDropdownOptionSelected Zoom In (Ctrl +)"), "the entry was chosen");
        Assert.True(page.Evaluate<bool>("!menu.classList.contains('hidden')"));
        Assert.True(page.Chrome.IsViewportObstructed);

        page.Click("#menu button:nth-child(1)");
        page.WaitUntil(() => page.Events.Contains($"AddressBarDropdownOptionSelected {XSS_TITLE}"), "the first entry was chosen");
        page.WaitUntil(() => !page.Chrome.IsViewportObstructed, "the menu closed and freed the viewport");
        Assert.True(page.Evaluate<bool>("menu.classList.contains('hidden')"));
    }

    /// <summary>
    /// The first click outside an open menu is spent on closing it, so the user does not follow a
    /// link underneath by accident.
    /// </summary>
    [ChromiumFact]
    public void AClickBesideTheOpenMenuOnlyClosesIt()
    {
        var page = Open();
        page.Chrome.SetAddressBarDropdownOptions(new[] { new AddressBarDropdownOption("Only") });
        page.WaitForPage("!document.getElementById('menu-button').disabled");
        page.Click("#menu-button");
        page.WaitUntil(() => page.Chrome.IsViewportObstructed, "the menu opened");

        // The point is given as fractions of the window, 0.2 from the left and 0.8 from the top,
        // which lies away from the menu.
        page.Chrome.WebView!.Click(new System.Numerics.Vector2(0.2f, 0.8f));

        page.WaitUntil(() => !page.Chrome.IsViewportObstructed, "the menu closed");
        // Neither the tab's page nor a menu entry may receive this click.
        Assert.DoesNotContain(page.Events, e => e.StartsWith("ViewportClicked") || e.StartsWith("AddressBarDropdownOptionSelected"));
    }

    /// <summary>
    /// The page does not search by itself. It raises requests with the text and shows the numbers
    /// that the application sends back.
    /// </summary>
    [ChromiumFact]
    public void TheFindBarSearchesAsTheUserTypesAndShowsTheNumbersItIsSent()
    {
        var page = Open();
        var before = page.ViewportRects.Last();

        page.Chrome.ShowFindTextView();
        page.WaitForPage("!findbar.classList.contains('hidden') && document.activeElement.id === 'find-text'");
        // The bar takes room from the viewport, which is reported anew.
        page.WaitUntil(() => page.ViewportRects.Last().Y > before.Y, "the smaller viewport was reported");

        page.Type("ne");
        page.WaitUntil(() => page.Events.Contains("FindNextRequested ne"), "the search followed the typing");
        // The first number is the count of matches and the second the current one counted from
        // zero, so (2, 0) reads "1/2". A count of zero gives words instead of "1/0".
        page.Chrome.SetFindTextMatchNumbers(2, 0);
        page.WaitForPage("document.getElementById('find-numbers').textContent === '1/2'");
        page.Chrome.SetFindTextMatchNumbers(0, 0);
        page.WaitForPage("document.getElementById('find-numbers').textContent === 'No matches'");

        page.Chrome.HandleKeyboardInput("Enter");
        // The first of the two events came from typing, so Enter is proved by the second one.
        page.WaitUntil(() => page.Events.Count(e => e == "FindNextRequested ne") == 2, "Enter searched again");
        page.Click("#find-previous");
        page.WaitForEvent("FindPreviousRequested ne");
        page.Chrome.HandleKeyboardInput("cmd+shift+g");
        // The first backward search came from the button, and the chord must add another with the
        // same text.
        page.WaitUntil(() => page.Events.Count(e => e == "FindPreviousRequested ne") == 2, "the chord searched backwards");

        page.Chrome.HideFindTextMatchNumbers();
        page.WaitForPage("document.getElementById('find-numbers').textContent === ''");
        page.Click("#find-close");
        page.WaitForEvent("FindTextClearRequested");
        page.WaitForPage("findbar.classList.contains('hidden')");
        // Compared within a small tolerance, because the rectangle is reported in floating-point
        // scene units.
        page.WaitUntil(() => Math.Abs(page.ViewportRects.Last().Y - before.Y) < 0.001f, "the viewport grew back");
    }

    /// <summary>
    /// Input is sent to the web view directly here, past the chrome's own handling, so it is the
    /// page's script that must notice it and pass it on.
    /// </summary>
    [ChromiumFact]
    public void KeysAndClicksThatReachThePageItselfAreHandedBack()
    {
        var page = Open();
        page.Chrome.DisplayTabState(new TabState("https://example.com/", "E", false, false));
        page.Chrome.FocusAddressBar();
        page.WaitForPage("document.activeElement.id === 'address'");

        // Escape typed straight into the page, not through the chrome's own keys.
        page.Desktop.HandleKeyboardInput("Escape");
        // Escape gives the focus up to the tab's page, and the bar goes back to the tab's address.
        page.WaitForEvent("ViewportFocusRequested");
        page.WaitForPage("document.activeElement.id !== 'address' && address.value === 'https://example.com/'");

        // A click on the page's viewport (the chrome sends those to the tab once it knows the rectangle).
        var viewport = page.Evaluate<float[]>("(() => { const r = document.getElementById('viewport').getBoundingClientRect(); return [r.left / innerWidth, r.top / innerHeight, r.width / innerWidth, r.height / innerHeight]; })()");
        // Turns a point inside the viewport into window fractions. With a viewport starting at 0.2
        // and 0.8 high, three quarters down is 0.2 + 0.8 * 0.75 = 0.8 of the window.
        page.Chrome.WebView!.Click(new System.Numerics.Vector2(viewport[0] + viewport[2] * 0.25f, viewport[1] + viewport[3] * 0.75f));
        var clicked = page.WaitForEvent("ViewportClicked");
        // The event carries fractions of the viewport, not of the window, so about 0.25 and 0.75
        // come back. The pattern fixes one decimal and leaves the rest open for pixel rounding.
        Assert.Matches(@"^ViewportClicked <0\.2\d*, 0\.7\d*>$", clicked);
    }

    [ChromiumFact]
    public void EscapeClosesTheFindBarAndHandsTheFocusToThePage()
    {
        var page = Open();
        page.Chrome.ShowFindTextView();
        page.WaitForPage("!findbar.classList.contains('hidden')");

        page.Chrome.HandleKeyboardInput("Escape");

        page.WaitForPage("findbar.classList.contains('hidden')");
        // These two are checked without a wait, so the chrome must have raised them by the time
        // the bar is seen hidden.
        Assert.Contains("FindTextClearRequested", page.Events);
        Assert.Contains("ViewportFocusRequested", page.Events);
    }

    /// <summary>
    /// The test plays the recognizer's part: it watches for the request to stop and then delivers
    /// the result itself, which is what ends the listening state.
    /// </summary>
    [ChromiumFact]
    public void TheVoiceButtonStartsAndStopsDictationAndShowsWhenItListens()
    {
        var page = Open();
        page.WaitForPage("!voice.classList.contains('hidden') && !voice.disabled");

        page.Click("#voice");
        page.WaitForPage("voice.getAttribute('aria-pressed') === 'true'");
        page.Click("#voice");
        // The second press is seen as a count on the recognizer, because stopping is a request
        // that it answers later.
        page.WaitUntil(() => page.Services.Recognizer.Finishes == 1, "the second press asked the recognizer to stop");

        // Single also checks that exactly one resolver is waiting, so the second press did not
        // begin another dictation.
        page.Services.Recognizer.Resolvers.Single()("");
        page.WaitForPage("voice.getAttribute('aria-pressed') === 'false'");
    }

    [ChromiumFact]
    public void WithoutVoiceTheButtonIsHidden()
    {
        // The status is fixed when the page is opened, since the chrome's services are built with
        // it. The button must be disabled as well as hidden.
        var page = Open(voice: SpeechRecognizerStatus.Unsupported);

        page.WaitForPage("voice.classList.contains('hidden') && voice.disabled");
    }
}
