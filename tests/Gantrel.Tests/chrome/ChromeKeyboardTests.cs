/*
 * Drives the chrome's keyboard entry point with key chords and checks who gets the key. The
 * constructor makes a ready chrome, then records its events and the page's plug-in calls in one
 * list, _events. Chords of the chrome turn into JSON messages to the page, while the other keys
 * tested arrive as a handleKeyboardInput call.
 */
namespace Gantrel.Tests.Chrome;


/// <summary>The chrome's own chords; every other key is typed into its page.</summary>
public sealed class ChromeKeyboardTests : ChromeTestBase
{
    private readonly List<string> _events = new();

    public ChromeKeyboardTests()
    {
        CreateChrome();
        PageBecomesReady();
        Chrome.FindTextClearRequested += (_, _) => _events.Add("FindTextClearRequested");
        Chrome.ViewportFocusRequested += (_, _) => _events.Add("ViewportFocusRequested");
        // Hooked up after the page is ready, so start-up messages stay out of _events; Clear below
        // empties just Page.Calls.
        Page.Called += call => _events.Add(call.ToString());
        Clear();
    }

    [Theory]
    [InlineData("cmd+f", "SHOW_FIND_TEXT_VIEW")]
    [InlineData("cmd+shift+g", "FIND_PREVIOUS")]
    [InlineData("cmd+l", "FOCUS_ADDRESS_BAR")]
    public void ChromeChordsBecomeMessagesToThePage(string key, string type)
    {
        Chrome.HandleKeyboardInput(key);

        Assert.Equal(new[] { type }, SentTypes());
        Assert.DoesNotContain(Page.Calls, c => c.Name == "handleKeyboardInput");
    }

    [Fact]
    public void EscapeClosesTheFindBarClearsTheSearchAndHandsTheFocusToThePage()
    {
        Chrome.HandleKeyboardInput("Escape");

        Assert.Equal(new[] { "CLOSE_FIND_TEXT_VIEW" }, SentTypes());
        // The close message is itself an executeJavaScript call in _events, so it is filtered out
        // to compare the events' order.
        Assert.Equal(new[] { "FindTextClearRequested", "ViewportFocusRequested" }, _events.Where(e => !e.StartsWith("execute")));
    }

    [Theory]
    [InlineData("a")]
    [InlineData("é")]
    [InlineData("Enter")]
    [InlineData("cmd+a")]
    [InlineData("cmd+g")]
    [InlineData("shift+Tab")]
    public void OtherKeysAreTypedIntoThePage(string key)
    {
        Chrome.HandleKeyboardInput(key);

        Assert.Equal(new[] { $"handleKeyboardInput({key})" }, _events);
    }
}
