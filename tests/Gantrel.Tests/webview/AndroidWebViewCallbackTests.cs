/*
 * Checks how AndroidWebView turns the plug-in's text callbacks into typed events, find results and
 * log entries. The constructor writes each event as a line of text into one list, so a test
 * compares content and order together. Some tests queue a callback by scene object name and step
 * the engine to deliver it; others call the handler directly, where delivery is not the point. The
 * base class supplies the view, the engine and the captured log.
 */
using System.Globalization;

namespace Gantrel.Tests.WebView;

using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;
using Gantrel.WebView;

/// <summary>The plug-in's callbacks, delivered the way the plug-in sends them: by name, in the next frame.</summary>
public sealed class AndroidWebViewCallbackTests : WebViewTestBase
{
    private readonly AndroidWebView _view;
    private readonly List<string> _events = new();

    public AndroidWebViewCallbackTests()
    {
        (_view, _) = CreateWebView();
        _view.CursorTypeChanged += (_, e) => _events.Add($"CursorTypeChanged {e.Value}");
        // Formatted without the user's culture, so that the expected "0.25" holds on a machine
        // that writes a decimal comma.
        _view.LoadProgressChanged += (_, e) => _events.Add($"LoadProgressChanged {e.Type} {e.Progress.ToString(CultureInfo.InvariantCulture)}");
        _view.PageLoadFailed += (_, _) => _events.Add("PageLoadFailed");
        _view.MessageEmitted += (_, e) => _events.Add($"MessageEmitted {e.Value}");
        _view.TitleChanged += (_, e) => _events.Add($"TitleChanged {e.Value}");
        _view.UrlChanged += (_, e) => _events.Add($"UrlChanged {e.UrlAction.Url} {e.UrlAction.Title} {e.UrlAction.Type}");
    }

    /// <summary>
    /// A failed load raises two events, the failure first. Just the exact lower-case "pointer"
    /// selects that cursor; other texts fall back to the default. Title and URL messages become
    /// their own events, while a message of another type is passed on whole as JSON.
    /// </summary>
    [Theory]
    [InlineData("HandleLoadStarted", "", "LoadProgressChanged Started 0")]
    [InlineData("HandleLoadStarted", "ignored", "LoadProgressChanged Started 0")]
    [InlineData("HandleLoadProgressUpdate", "0.25", "LoadProgressChanged Updated 0.25")]
    [InlineData("HandleLoadProgressUpdate", "1", "LoadProgressChanged Updated 1")]
    [InlineData("HandleLoadFinished", "", "LoadProgressChanged Finished 1")]
    [InlineData("HandleLoadFailed", "net::ERR_CONNECTION_REFUSED", "PageLoadFailed", "LoadProgressChanged Failed 0")]
    [InlineData("HandleCursorTypeChange", "pointer", "CursorTypeChanged Pointer")]
    [InlineData("HandleCursorTypeChange", "text", "CursorTypeChanged Default")]
    [InlineData("HandleCursorTypeChange", "Pointer", "CursorTypeChanged Default")]
    [InlineData("HandleCursorTypeChange", "", "CursorTypeChanged Default")]
    [InlineData("HandleMessage", "{\"type\":\"TITLE_CHANGED\",\"value\":\"Example\"}", "TitleChanged Example")]
    [InlineData("HandleMessage", "{\"type\":\"URL_CHANGED\",\"urlAction\":{\"Url\":\"https://example.org/\",\"Title\":\"Ex\",\"Type\":\"LOAD\"}}",
        "UrlChanged https://example.org/ Ex LOAD")]
    [InlineData("HandleMessage", "{\"type\":\"RELOAD_REQUESTED\"}", "MessageEmitted {\"type\":\"RELOAD_REQUESTED\"}")]
    public void CallbacksRaiseTheirEventsInOrder(string callback, string argument, params string[] expectedEvents)
    {
        MainThread.SendMessage(_view.SceneObject.Name, callback, argument);
        Engine.Step();

        // The full list is compared, so a title or URL message that also raised MessageEmitted
        // would fail.
        Assert.Equal(expectedEvents, _events);
    }

    [Fact]
    public void ProgressIsReadTheSameWhateverTheUserCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the dot as a group separator, so a culture-bound parse could read "0.5" as
        // 5.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Called directly so that the parsing runs while the changed culture is in force.
            _view.HandleLoadProgressUpdate("0.5");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(new[] { "LoadProgressChanged Updated 0.5" }, _events);
    }

    /// <summary>
    /// Besides broken JSON, these include well-formed JSON of the wrong shape: an array, null, a
    /// bare string, a numeric type, and a URL change without its action or its URL.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"type\":\"TITLE_CHANGED\"")]
    [InlineData("[\"TITLE_CHANGED\"]")]
    [InlineData("null")]
    [InlineData("\"TITLE_CHANGED\"")]
    [InlineData("{\"type\":5}")]
    [InlineData("{\"type\":\"URL_CHANGED\"}")]
    [InlineData("{\"type\":\"URL_CHANGED\",\"urlAction\":{\"Title\":\"no url\"}}")]
    public void MalformedMessagesRaiseNothingAndTheFrameLoopGoesOn(string message)
    {
        var name = _view.SceneObject.Name;
        MainThread.SendMessage(name, "HandleMessage", message);
        // Queued before the same step as the malformed message, so its event shows that the
        // failure did not stop later deliveries.
        MainThread.SendMessage(name, "HandleMessage", "{\"type\":\"TITLE_CHANGED\",\"value\":\"after\"}");

        Engine.Step();

        Assert.Equal(new[] { "TitleChanged after" }, _events);
        // Wrong shapes must be logged as JsonException too, not as a null or cast error.
        Assert.Contains(Logged, entry => entry.Level == LogLevel.Error && entry.Message.Contains("JsonException"));
    }

    [Fact]
    public void AFindResultGoesToTheNewestRequestOnly()
    {
        var results = new List<string>();
        _view.FindNext("a", (n, m) => results.Add($"first {n},{m}"));
        // Replaces the pending callback, so the first request is not answered at all.
        _view.FindPrevious("ab", (n, m) => results.Add($"second {n},{m}"));

        _view.HandleFindFinished("3,1");
        // The previous result used up the callback, so this one finds none and leaves the warning
        // checked below.
        _view.HandleFindFinished("5,0");

        Assert.Equal(new[] { "second 3,1" }, results);
        Assert.Equal(new[] { (LogLevel.Warning, "HandleFindFinished was raised, but there's no callback to call.") }, Logged);
    }

    [Fact]
    public void AFindResultWithoutARequestIsDroppedWithAWarning()
    {
        MainThread.SendMessage(_view.SceneObject.Name, "HandleFindFinished", "2,0");
        Engine.Step();

        Assert.Equal(new[] { (LogLevel.Warning, "HandleFindFinished was raised, but there's no callback to call.") }, Logged);
    }

    [Fact]
    public void AFindCallbackThatSearchesAgainKeepsItsNewRequest()
    {
        var results = new List<string>();
        _view.FindNext("a", (n, m) =>
        {
            results.Add($"first {n},{m}");
            // Registers a new request while the old one is being answered. The handler must
            // therefore let go of the old callback before calling it; clearing it afterwards would
            // lose this one.
            _view.FindNext("a", (n2, m2) => results.Add($"again {n2},{m2}"));
        });

        _view.HandleFindFinished("4,0");
        _view.HandleFindFinished("4,1");

        Assert.Equal(new[] { "first 4,0", "again 4,1" }, results);
        // A warning here would mean that the second result found no callback.
        Assert.Empty(Logged);
    }
}
