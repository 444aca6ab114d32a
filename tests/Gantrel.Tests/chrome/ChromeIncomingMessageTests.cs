/*
 * Plays the part of the chrome's page: tests hand the chrome JSON messages and check the events it
 * raises, the calls and messages it sends back, and its viewport rectangle. The constructor makes
 * the chrome and its page ready, then subscribes handlers that write an event and its value as one
 * line of text into a shared list. Dictation tests also drive a fake recognizer, whose sessions
 * end only when the test resolves or rejects them.
 */
using System.Numerics;

namespace Gantrel.Tests.Chrome;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Voice;
using Gantrel.WebView;

/// <summary>What the chrome does with the messages of its page.</summary>
public sealed class ChromeIncomingMessageTests : ChromeTestBase
{
    /// <summary>
    /// Events in the order raised, as text. Clear does not empty this list, so events from a test's
    /// own preparation stay in it.
    /// </summary>
    private readonly List<string> _events = new();

    public ChromeIncomingMessageTests()
    {
        // The size, 2 wide and 1.5 high in scene units, is the base of the expected rectangles
        // below; changing it changes their numbers.
        CreateChrome(2, 1.5f);
        PageBecomesReady();
        // Subscribed after the page is ready, so events raised during start-up are not recorded.
        Chrome.AddressBarInputFocused += (_, _) => _events.Add("AddressBarInputFocused");
        Chrome.AddressBarDropdownOptionSelected += (_, e) => _events.Add($"AddressBarDropdownOptionSelected {e.Value}");
        Chrome.AddressBarTextChanged += (_, e) => _events.Add($"AddressBarTextChanged {e.Value}");
        Chrome.AddressBarTextSubmitted += (_, e) => _events.Add($"AddressBarTextSubmitted {e.Value}");
        Chrome.FindNextRequested += (_, e) => _events.Add($"FindNextRequested {e.Value}");
        Chrome.FindPreviousRequested += (_, e) => _events.Add($"FindPreviousRequested {e.Value}");
        Chrome.FindTextClearRequested += (_, _) => _events.Add("FindTextClearRequested");
        Chrome.GoBackRequested += (_, _) => _events.Add("GoBackRequested");
        Chrome.GoForwardRequested += (_, _) => _events.Add("GoForwardRequested");
        Chrome.NewTabRequested += (_, _) => _events.Add("NewTabRequested");
        Chrome.ReloadRequested += (_, _) => _events.Add("ReloadRequested");
        Chrome.TabActivationRequested += (_, e) => _events.Add($"TabActivationRequested {e.Value}");
        Chrome.TabCloseRequested += (_, e) => _events.Add($"TabCloseRequested {e.Value}");
        Chrome.ViewportClicked += (_, e) => _events.Add($"ViewportClicked {e.Value.X} {e.Value.Y}");
        Chrome.ViewportFocusRequested += (_, _) => _events.Add("ViewportFocusRequested");
        Chrome.ViewportRectChanged += (_, e) => _events.Add($"ViewportRectChanged {e.Value}");
        Chrome.ViewportObstructedChanged += (_, e) => _events.Add($"ViewportObstructedChanged {e.Value}");
        Chrome.CursorTypeChanged += (_, e) => _events.Add($"CursorTypeChanged {e.Value}");
    }

    /// <summary>
    /// The whole list is compared, so a message must raise its own event and no other. A text
    /// change without a value still raises its event, and the expected line then ends in a space
    /// with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"ADDRESS_BAR_INPUT_FOCUSED"}""", "AddressBarInputFocused")]
    [InlineData("""{"type":"ADDRESS_BAR_TEXT_CHANGED","value":"exa"}""", "AddressBarTextChanged exa")]
    [InlineData("""{"type":"ADDRESS_BAR_TEXT_CHANGED"}""", "AddressBarTextChanged ")]
    [InlineData("""{"type":"ADDRESS_BAR_TEXT_SUBMITTED","value":"example.com"}""", "AddressBarTextSubmitted example.com")]
    [InlineData("""{"type":"ADDRESS_BAR_DROPDOWN_OPTION_SELECTED","value":"Zoom In (Ctrl +)"}""", "AddressBarDropdownOptionSelected Zoom In (Ctrl +)")]
    [InlineData("""{"type":"FIND_NEXT_REQUESTED","value":"needle"}""", "FindNextRequested needle")]
    [InlineData("""{"type":"FIND_PREVIOUS_REQUESTED","value":"needle"}""", "FindPreviousRequested needle")]
    [InlineData("""{"type":"FIND_TEXT_CLEAR_REQUESTED"}""", "FindTextClearRequested")]
    [InlineData("""{"type":"GO_BACK_REQUESTED"}""", "GoBackRequested")]
    [InlineData("""{"type":"GO_FORWARD_REQUESTED"}""", "GoForwardRequested")]
    [InlineData("""{"type":"NEW_TAB_REQUESTED"}""", "NewTabRequested")]
    [InlineData("""{"type":"RELOAD_REQUESTED"}""", "ReloadRequested")]
    [InlineData("""{"type":"TAB_ACTIVATION_REQUESTED","value":"t-2"}""", "TabActivationRequested t-2")]
    [InlineData("""{"type":"TAB_CLOSE_REQUESTED","value":"t-3"}""", "TabCloseRequested t-3")]
    [InlineData("""{"type":"VIEWPORT_CLICKED","value":{"x":0.25,"y":0.75}}""", "ViewportClicked 0.25 0.75")]
    [InlineData("""{"type":"VIEWPORT_FOCUS_REQUESTED"}""", "ViewportFocusRequested")]
    [InlineData("""{"type":"VIEWPORT_OBSTRUCTED"}""", "ViewportObstructedChanged True")]
    public void EachRequestOfThePageRaisesItsEvent(string message, string expectedEvent)
    {
        Receive(message);

        Assert.Equal(new[] { expectedEvent }, _events);
    }

    /// <summary>
    /// Some of these types are known but have nothing to do here: the viewport is not obstructed
    /// yet, no dictation is running to be finished, and the click carries no point.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"SOMETHING_ELSE","value":"x"}""")]
    [InlineData("""{"value":"no type"}""")]
    [InlineData("""{"type":"VIEWPORT_UNOBSTRUCTED"}""")]
    [InlineData("""{"type":"VOICE_RECOGNITION_FINISH_REQUESTED"}""")]
    [InlineData("""{"type":"VIEWPORT_CLICKED"}""")]
    public void MessagesWithoutAKnownTypeOrWithNothingToDoRaiseNothing(string message)
    {
        Clear();

        Receive(message);

        Assert.Empty(_events);
        Assert.Empty(Page.Calls);
    }

    /// <summary>
    /// Edges arrive as fractions of the chrome measured from its top left. In the second case x =
    /// 0.25 * 2 = 0.5, y = 0.2 * 1.5 = 0.3, width = (0.5 - 0.25) * 2 = 0.5 and height = (0.9 - 0.2)
    /// * 1.5 = 1.05.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1, 1, 0, 0, 0.15f, 2, 1.35f)]
    [InlineData(0.2f, 0.5f, 0.9f, 0.25f, 0.5f, 0.3f, 0.5f, 1.05f)]
    public void TheViewportEdgesBecomeARectangleInSceneUnitsReportedEvenWhenUnchanged(
        float top, float right, float bottom, float left, float x, float y, float width, float height)
    {
        var reported = new List<Rect>();
        Chrome.ViewportRectChanged += (_, e) => reported.Add(e.Value);

        ReceiveViewportEdges(top, right, bottom, left);
        // The same edges again: the second report must come although the rectangle is equal to the
        // first.
        ReceiveViewportEdges(top, right, bottom, left);

        Assert.Equal(2, reported.Count);
        AssertRect(new Rect(x, y, width, height), reported[1]);
        Assert.Equal(reported[1], Chrome.ViewportRect);
    }

    [Fact]
    public void AResizeScalesTheChromeResizesItsPageAndKeepsTheViewportsCorner()
    {
        ReceiveViewportEdges(0.1f, 1, 1, 0);
        Clear();
        // Depth is read first because a resize may set only width and height.
        var z = Chrome.Transform.LocalScale.Z;

        Chrome.Resize(3, 2);

        Assert.Equal(new Vector3(3, 2, z), Chrome.Transform.LocalScale);
        // The page is sized in pixels at 550 per scene unit: 3 * 550 = 1650 and 2 * 550 = 1100.
        Assert.Equal("resize(1650, 1100)", Page.Calls.Single().ToString());
        // The corner stays at 0.15, its place in the old size, and the rest of the new height is
        // filled: 2 - 0.15 = 1.85.
        AssertRect(new Rect(0, 0.15f, 3, 1.85f), Chrome.ViewportRect);
        // Last is used because the event from the first edges report is still in the list.
        Assert.Equal("ViewportRectChanged " + Chrome.ViewportRect, _events.Last());

        // The page's next report is read against the new size.
        ReceiveViewportEdges(0.1f, 1, 1, 0);
        // The same fraction now gives a top of 0.1 * 2 = 0.2, which leaves a height of 1.8.
        AssertRect(new Rect(0, 0.2f, 3, 1.8f), Chrome.ViewportRect);
    }

    [Fact]
    public void UntilThePageReportsAgainAnIndentedViewportFillsTheRestOfTheResizedChrome()
    {
        ReceiveViewportEdges(0.1f, 1, 1, 0.25f);

        Chrome.Resize(3, 2);

        // The old corner is x = 0.25 * 2 = 0.5 and y = 0.1 * 1.5 = 0.15, so the remainder is 3 -
        // 0.5 = 2.5 wide and 2 - 0.15 = 1.85 high.
        AssertRect(new Rect(0.5f, 0.15f, 2.5f, 1.85f), Chrome.ViewportRect);
    }

    [Fact]
    public void ObstructionIsOnlyReportedWhenItChanges()
    {
        ReceiveType(BrowserChromeMessageType.VIEWPORT_OBSTRUCTED);
        // Repeats a state the chrome already has, so it must not add a second event.
        ReceiveType(BrowserChromeMessageType.VIEWPORT_OBSTRUCTED);
        Assert.True(Chrome.IsViewportObstructed);
        ReceiveType(BrowserChromeMessageType.VIEWPORT_UNOBSTRUCTED);

        Assert.Equal(new[] { "ViewportObstructedChanged True", "ViewportObstructedChanged False" }, _events);
        Assert.False(Chrome.IsViewportObstructed);
    }

    /// <summary>
    /// The cursor comes from the web view itself, not from a page message; its text "pointer"
    /// reaches listeners as the cursor type Pointer.
    /// </summary>
    [Fact]
    public void TheCursorOfThePageIsPassedOn()
    {
        ((AndroidWebView)Chrome.WebView!).HandleCursorTypeChange("pointer");

        Assert.Equal(new[] { "CursorTypeChanged Pointer" }, _events);
    }

    [Fact]
    public void DictationStartedFromTheChromeCanBeFinishedAndItsEndReachesThePage()
    {
        Clear();

        ReceiveType(BrowserChromeMessageType.VOICE_RECOGNITION_START_REQUESTED);
        Assert.Equal(new[] { "VOICE_RECOGNITION_STARTED" }, SentTypes());

        ReceiveType(BrowserChromeMessageType.VOICE_RECOGNITION_FINISH_REQUESTED);
        // Finishing only asks the recognizer to stop; the page is not told of the end until the
        // session resolves below, here with no text.
        Assert.Equal("finish", Recognizer.Calls.Last());

        Recognizer.Sessions.Single().Resolve("");
        Assert.Equal(new[] { "VOICE_RECOGNITION_STARTED", "VOICE_RECOGNITION_FINISHED" }, SentTypes());

        // The session is over: a second finish request asks nothing of the recognizer.
        ReceiveType(BrowserChromeMessageType.VOICE_RECOGNITION_FINISH_REQUESTED);
        // Still the one call from before, since the chrome no longer has a session to finish.
        Assert.Equal(1, Recognizer.Calls.Count(c => c == "finish"));
    }

    [Fact]
    public void ADictationThatCannotStartIsLoggedAndThePagesButtonReturnsToRest()
    {
        Recognizer.Status = SpeechRecognizerStatus.InsufficientPermissions;
        Clear();

        ReceiveType(BrowserChromeMessageType.VOICE_RECOGNITION_START_REQUESTED);

        // The page gets the finished message without a started one, since that is what resets its
        // button after a failed start.
        Assert.Equal(new[] { "VOICE_RECOGNITION_FINISHED" }, SentTypes());
        Assert.Equal(new[] { Voice_PermissionsMessage }, DisplayedMessages);
        var warning = Assert.Single(Logged, l => l.Level == LogLevel.Warning);
        // The text is built in layers: the chrome's prefix, then the voice service's prefix, then
        // the recognizer's own message, which alone is shown to the user.
        Assert.Equal(WebBrowserChrome.DICTATION_START_FAILED_WARNING + VoiceService.DICTATION_FAILED_PREFIX + Voice_PermissionsMessage, warning.Message);
    }

    [Fact]
    public void EveryChromeHearsOfADictationStartedElsewhere()
    {
        Clear();

        // Started on the voice service directly, with no request from this chrome's page; the page
        // must still hear of the start, and of the end even when the session is rejected.
        Voice.StartDictation();
        Recognizer.Sessions.Single().Reject();

        Assert.Equal(new[] { "VOICE_RECOGNITION_STARTED", "VOICE_RECOGNITION_FINISHED" }, SentTypes());
    }

    /// <summary>
    /// The namespace is written from Tests down because plain Voice in this class means the voice
    /// service used above.
    /// </summary>
    private static string Voice_PermissionsMessage => Tests.Voice.FakeSpeechRecognizer.PERMISSIONS_MESSAGE;

    /// <summary>
    /// Compares to five decimals, because products of fractions such as 0.1 and 1.5 need not be
    /// exact in float.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Width, actual.Width, 5);
        Assert.Equal(expected.Height, actual.Height, 5);
    }
}
