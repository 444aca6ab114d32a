/*
 * Checks what the chrome sends to its page and when. Before the page announces itself, messages
 * wait in a queue; the announcement sends the menu first and then the queue, and later messages go
 * straight out. Sent and SentTypes read them back from the scripts run on the recording web view,
 * and Clear forgets the earlier calls so that a test sees just its own. PageBecomesReady, called
 * again, stands for a page that has been loaded anew.
 */
namespace Gantrel.Tests.Chrome;

using Gantrel.Chrome;
using Gantrel.Engine.Services;
using Gantrel.Tabs;
using Gantrel.Voice;
using Gantrel.WebView;

/// <summary>What the chrome sends to its page: the exact JSON, the queue before the page is ready, its replay.</summary>
public sealed class ChromeOutgoingMessageTests : ChromeTestBase
{
    /// <summary>
    /// The first value names the case that the switch in the test runs, the second is the whole
    /// expected text. The comparison is of strings, not parsed JSON, so spacing, property order and
    /// unescaped characters such as ä, ' and &lt; all count.
    /// </summary>
    public static TheoryData<string, string> OutgoingMessages => new()
    {
        { "tab state", """{"type":"DISPLAY_TAB_STATE","url":"https://a.example/x?q=1","canGoBack":true,"canGoForward":false}""" },
        { "focus", """{"type": "FOCUS_ADDRESS_BAR"}""" },
        { "blur", """{"type":"BLUR_ADDRESS_BAR"}""" },
        { "clear text", """{"type":"SET_ADDRESS_BAR_TEXT","value":""}""" },
        { "autocomplete", """{"type":"SET_ADDRESS_BAR_AUTOCOMPLETE_TEXT","value":"example.com/päge's"}""" },
        { "show find", """{"type":"SHOW_FIND_TEXT_VIEW"}""" },
        { "find numbers", """{"type":"SET_FIND_TEXT_MATCH_NUMBERS","value":"1/2"}""" },
        { "hide find numbers", """{"type":"SET_FIND_TEXT_MATCH_NUMBERS","value":""}""" },
        { "find previous", """{"type":"FIND_PREVIOUS"}""" },
        { "tab labels", """{"type":"UPDATE_TAB_LABELS","tabLabels":[{"IsActive":false,"TabId":"t-1","Title":"<b>One</b>"},{"IsActive":true,"TabId":"t-2","Title":""}]}""" },
        { "menu", """{"type":"SET_ADDRESS_BAR_DROPDOWN_OPTIONS","value":[{"name":"New Window (Ctrl N)","keepMenuOpenAfterSelection":false},{"name":"Zoom In (Ctrl +)","keepMenuOpenAfterSelection":true}]}""" },
        { "voice started", """{"type":"VOICE_RECOGNITION_STARTED"}""" },
    };

    [Theory]
    [MemberData(nameof(OutgoingMessages))]
    public void EachMessageHasItsExactJson(string call, string expectedJson)
    {
        CreateChrome();
        PageBecomesReady();
        Clear();

        // There is no default case: a name without a branch sends nothing, and the comparison with
        // the expected message fails.
        switch (call)
        {
            case "tab state": Chrome.DisplayTabState(new TabState("https://a.example/x?q=1", "A", true, false)); break;
            case "focus": Chrome.FocusAddressBar(); break;
            case "blur": Chrome.Blur(); break;
            case "clear text": Chrome.ClearAddressBarText(); break;
            case "autocomplete": Chrome.SetAutocompleteText("example.com/päge's"); break;
            case "show find": Chrome.ShowFindTextView(); break;
            // Two matches with the zero-based index 0 give "1/2".
            case "find numbers": Chrome.SetFindTextMatchNumbers(2, 0); break;
            case "hide find numbers": Chrome.HideFindTextMatchNumbers(); break;
            case "find previous": Chrome.HandleKeyboardInput("cmd+shift+g"); break;
            case "tab labels":
                Chrome.UpdateTabLabels(new[] { new WebBrowserTabLabel(false, "t-1", "<b>One</b>"), new WebBrowserTabLabel(true, "t-2", "") });
                break;
            case "menu":
                // The first option leaves out the second argument and the second passes true,
                // which covers both values of keepMenuOpenAfterSelection.
                Chrome.SetAddressBarDropdownOptions(new[]
                {
                    new AddressBarDropdownOption("New Window (Ctrl N)"), new AddressBarDropdownOption("Zoom In (Ctrl +)", true),
                });
                break;
            // No chrome method is called here: the chrome listens to the voice service and passes
            // the start of dictation on to its page.
            case "voice started":
                Voice.StartDictation();
                break;
        }

        Assert.Equal(new[] { expectedJson }, Sent());
    }

    /// <summary>
    /// Missing permissions still count as voice being offered; of these statuses, Unsupported alone
    /// disables it. The status is set before the chrome is created because Init reads it.
    /// </summary>
    [Theory]
    [InlineData(SpeechRecognizerStatus.Available, "VOICE_RECOGNITION_ENABLED")]
    [InlineData(SpeechRecognizerStatus.InsufficientPermissions, "VOICE_RECOGNITION_ENABLED")]
    [InlineData(SpeechRecognizerStatus.Unsupported, "VOICE_RECOGNITION_DISABLED")]
    public void InitLoadsThePageAndQueuesWhetherVoiceIsOffered(SpeechRecognizerStatus status, string expectedType)
    {
        Recognizer.Status = status;
        CreateChrome();

        // Single also proves that Init has run no script yet: the voice message is still waiting.
        Assert.Equal("loadUrl(viewport://chrome)", Page.Calls.Single().ToString());
        PageBecomesReady();
        // The menu message goes out first although this test has set no options.
        Assert.Equal(new[] { "SET_ADDRESS_BAR_DROPDOWN_OPTIONS", expectedType }, SentTypes());
    }

    [Fact]
    public void APageLoadedAgainAfterACrashGetsTheLatestStateOnceReadyAndTheUserIsToldOnce()
    {
        CreateChrome();
        PageBecomesReady();
        Chrome.DisplayTabState(new TabState("https://a.example/", "A", false, false));
        Chrome.DisplayTabState(new TabState("https://b.example/", "B", true, false));
        Chrome.UpdateTabLabels(new[] { new WebBrowserTabLabel(true, "t-1", "B") });
        Chrome.SetAutocompleteText("b.example");
        Chrome.SetAddressBarDropdownOptions(new[] { new AddressBarDropdownOption("Menu") });
        Clear();

        // The recovery is reported on the web view, as the plug-in would, and reaches the chrome
        // from there.
        var view = (AndroidWebView)Chrome.WebView!;
        view.HandlePageRecovered("renderer");
        // After the recovery the chrome counts its page as not ready, so this message has to wait
        // for the next announcement.
        Chrome.ShowFindTextView();
        Assert.Empty(Sent());
        PageBecomesReady();

        // Tab state and tab labels come back once each, with the newest value, ahead of the
        // message queued meanwhile. The autocomplete text set before the crash is not repeated.
        Assert.Equal(
            new[] { "SET_ADDRESS_BAR_DROPDOWN_OPTIONS", "VOICE_RECOGNITION_ENABLED", "DISPLAY_TAB_STATE", "UPDATE_TAB_LABELS", "SHOW_FIND_TEXT_VIEW" },
            SentTypes());
        // Index 2 is the DISPLAY_TAB_STATE message; it must carry the second tab's address, not
        // the first one's.
        Assert.Contains("https://b.example/", Sent()[2]);
        Assert.Equal(PageRecoveryNotice.CHROME_RELOADED, Assert.Single(DisplayedMessages));

        // A second window's chrome hearing of the same browser restart tells nobody twice.
        view.HandlePageRecovered("browser");
        view.HandlePageRecovered("browser");
        Assert.Equal(new[] { PageRecoveryNotice.CHROME_RELOADED, PageRecoveryNotice.BROWSER_RESTARTED }, DisplayedMessages);
    }

    [Fact]
    public void MessagesWaitForThePageAndGoOutInOrderAfterTheMenu()
    {
        CreateChrome();
        Chrome.DisplayTabState(new TabState("https://a.example/", "A", false, false));
        Chrome.UpdateTabLabels(new[] { new WebBrowserTabLabel(true, "t-1", "A") });
        Chrome.SetAutocompleteText("a.example");
        // The menu is held apart from the queue: setting it twice before the page is ready keeps
        // the latest value and sends one message, ahead of messages that were queued earlier.
        Chrome.SetAddressBarDropdownOptions(new[] { new AddressBarDropdownOption("First") });
        Chrome.SetAddressBarDropdownOptions(new[] { new AddressBarDropdownOption("Latest") });
        Assert.Empty(Sent());

        PageBecomesReady();

        Assert.Equal(
            new[] { "SET_ADDRESS_BAR_DROPDOWN_OPTIONS", "VOICE_RECOGNITION_ENABLED", "DISPLAY_TAB_STATE", "UPDATE_TAB_LABELS", "SET_ADDRESS_BAR_AUTOCOMPLETE_TEXT" },
            SentTypes());
        Assert.Contains("\"Latest\"", Sent()[0]);
        Assert.DoesNotContain(Sent(), m => m.Contains("\"First\""));

        // From now on every message goes out at once.
        Chrome.ShowFindTextView();
        Assert.Equal("SHOW_FIND_TEXT_VIEW", SentTypes().Last());
    }

    /// <summary>
    /// Sending the queue does not empty it, so a second announcement sends it again. "sent at once"
    /// was never queued, as the page was ready by then, and so it is not repeated.
    /// </summary>
    [Fact]
    public void ASecondAnnouncementRepeatsTheMenuAndTheWholeQueue()
    {
        CreateChrome();
        Chrome.SetAutocompleteText("queued");
        PageBecomesReady();
        Chrome.SetAutocompleteText("sent at once");
        Clear();

        PageBecomesReady();

        Assert.Equal(new[] { "SET_ADDRESS_BAR_DROPDOWN_OPTIONS", "VOICE_RECOGNITION_ENABLED", "SET_ADDRESS_BAR_AUTOCOMPLETE_TEXT" }, SentTypes());
        Assert.Contains("queued", Sent()[2]);
    }

    [Fact]
    public void AQueuedMessageThatFailsIsLoggedAndTheRestStillGoOut()
    {
        CreateChrome();
        Chrome.SetAutocompleteText("boom");
        Chrome.SetAutocompleteText("after");
        // Set before the page becomes ready, so that the failure happens while the queue is being
        // sent. Each queued message has to be guarded on its own for "after" to get through.
        Page.FailCall = call => call.Name == "executeJavaScript" && ((string)call.Args[0]).Contains("boom");

        PageBecomesReady();

        Assert.Contains(Sent(), m => m.Contains("after"));
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning
            && l.Message.StartsWith(WebBrowserChrome.QUEUED_MESSAGE_FAILED_WARNING, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("viewport://home", "")]
    [InlineData("", "")]
    [InlineData("viewport://message?message=%3Ch2%3EQuit+app%3F%3C%2Fh2%3E", "viewport://message")]
    [InlineData("https://example.com/viewport://home", "https://example.com/viewport://home")]
    [InlineData("viewport://history", "viewport://history")]
    public void TheAddressBarShowsTheTabsUrlExceptOnTheHomeAndMessagePages(string url, string shown)
    {
        CreateChrome();
        PageBecomesReady();
        Clear();

        Chrome.DisplayTabState(new TabState(url, "T", false, true));

        Assert.Equal($$"""{"type":"DISPLAY_TAB_STATE","url":"{{shown}}","canGoBack":false,"canGoForward":true}""", LastSent());
    }

    /// <summary>
    /// The index counts from zero and the display from one, so index 4 of 5 shows "5/5". Zero
    /// matches are a case of their own: adding one would give "1/0". Large numbers get no group
    /// separators.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0/0")]
    [InlineData(2, 0, "1/2")]
    [InlineData(5, 4, "5/5")]
    [InlineData(1234, 999, "1000/1234")]
    public void FindNumbersCountTheCurrentMatchFromOne(int matches, int index, string shown)
    {
        CreateChrome();
        PageBecomesReady();

        Chrome.SetFindTextMatchNumbers(matches, index);

        Assert.Equal($$"""{"type":"SET_FIND_TEXT_MATCH_NUMBERS","value":"{{shown}}"}""", LastSent());
    }

    [Fact]
    public void ClosingTheFindBarAsksForTheSearchToBeCleared()
    {
        CreateChrome();
        PageBecomesReady();
        var events = new List<string>();
        // The handler notes the last message sent at the moment it runs, which puts the order into
        // the string: the page is told to close the bar before the clearing is requested.
        Chrome.FindTextClearRequested += (_, _) => events.Add($"clear after {SentTypes().Last()}");

        Chrome.HideFindTextView();

        Assert.Equal(new[] { "clear after CLOSE_FIND_TEXT_VIEW" }, events);
    }

    [Fact]
    public void BlurTakesTheFocusFromThePageAndTheAddressBar()
    {
        CreateChrome();
        PageBecomesReady();
        Clear();

        Chrome.Blur();

        // The web view's own blur must come before the script that tells the page to blur its
        // address bar.
        Assert.Equal("blur", Page.Calls[0].Name);
        Assert.Equal(new[] { "BLUR_ADDRESS_BAR" }, SentTypes());
    }
}
