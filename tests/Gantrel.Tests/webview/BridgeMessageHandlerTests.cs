/*
 * Feeds page messages to a BridgeMessageHandler and checks which event each one raises and with
 * what content. The constructor subscribes to three events and writes each as a line of text into
 * one shared list. Comparing that whole list therefore also proves that no other of these events
 * was raised. xUnit builds a new instance for each test case, so the list starts empty.
 */
namespace Gantrel.Tests.WebView;

using Gantrel.Shared;
using Gantrel.WebView;

public sealed class BridgeMessageHandlerTests
{
    private readonly BridgeMessageHandler _handler = new();
    private readonly List<string> _events = new();

    public BridgeMessageHandlerTests()
    {
        _handler.MessageEmitted += (_, e) => _events.Add($"MessageEmitted {e.Value}");
        // The brackets make an empty title visible in the log; null and an empty string both print
        // as [].
        _handler.TitleChanged += (_, e) => _events.Add($"TitleChanged [{e.Value}]");
        _handler.UrlChanged += (_, e) => _events.Add($"UrlChanged {e.UrlAction.Url} {e.UrlAction.Title} {e.UrlAction.Type}");
    }

    [Theory]
    [InlineData("file:///android_asset/static/help.html", "viewport://help")]
    [InlineData("file:///opt/gantrel/pages/static/history.html?page=2", "viewport://history?page=2")]
    [InlineData("file:///opt/gantrel/pages/static/history.html#top", "viewport://history#top")]
    [InlineData("file:///opt/gantrel/pages/static/keyboard.html", "viewport://keyboard")]
    [InlineData("file:///opt/gantrel/pages/viewport-ui/index.html#/message?message=Hi", "viewport://message?message=Hi")]
    [InlineData("file:///opt/gantrel/pages/viewport-ui/index.html#/home", "viewport://home")]
    [InlineData("file:///opt/gantrel/pages/viewport-ui/index.html#/", "viewport://")]
    // The greedy ".*" makes the last "static/" count.
    [InlineData("file:///srv/static/pages/static/home.html", "viewport://home")]
    [InlineData("https://example.org/static/help.html", "https://example.org/static/help.html")]
    [InlineData("viewport://help", "viewport://help")]
    [InlineData("about:blank", "about:blank")]
    [InlineData("", "")]
    [InlineData("FILE:///opt/static/help.html", "FILE:///opt/static/help.html")]
    public void UrlChangesOfPackagedPagesComeBackAsViewportAddresses(string reportedUrl, string expectedUrl)
    {
        _handler.HandleMessage(UrlMessage(reportedUrl, "Help", UrlActionType.Load));

        Assert.Equal(new[] { $"UrlChanged {expectedUrl} Help LOAD" }, _events);
    }

    /// <summary>
    /// These come close to the packaged patterns but miss them: no static folder, a hyphen in the
    /// page name, and an index.html without the #/ route.
    /// </summary>
    [Theory]
    [InlineData("file:///home/user/Downloads/report.pdf")]
    [InlineData("file:///opt/gantrel/pages/static/my-page.html")]
    [InlineData("file:///opt/gantrel/pages/viewport-ui/index.html")]
    public void UrlChangesOfOtherLocalFilesAreReportedAsTheFilesTheyAre(string reportedUrl)
    {
        _handler.HandleMessage(UrlMessage(reportedUrl, "Local", UrlActionType.Load));

        Assert.Equal(new[] { $"UrlChanged {reportedUrl} Local LOAD" }, _events);
    }

    /// <summary>
    /// A title message without a value still raises TitleChanged. A message with an unknown type or
    /// none goes to MessageEmitted with its text untouched, spaces included. Types are
    /// case-sensitive, so title_changed is not recognised.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"TITLE_CHANGED\",\"value\":\"Example\"}", "TitleChanged [Example]")]
    [InlineData("{\"type\":\"TITLE_CHANGED\",\"value\":\"\"}", "TitleChanged []")]
    [InlineData("{\"type\":\"TITLE_CHANGED\"}", "TitleChanged []")]
    [InlineData("{\"type\":\"ADDRESS_BAR_TEXT_CHANGED\",\"value\":\"exa\"}", "MessageEmitted {\"type\":\"ADDRESS_BAR_TEXT_CHANGED\",\"value\":\"exa\"}")]
    [InlineData("{\"value\":\"no type\"}", "MessageEmitted {\"value\":\"no type\"}")]
    [InlineData("{ \"type\" : \"title_changed\" }", "MessageEmitted { \"type\" : \"title_changed\" }")]
    public void EachMessageRaisesExactlyOneEvent(string message, string expectedEvent)
    {
        _handler.HandleMessage(message);

        Assert.Equal(new[] { expectedEvent }, _events);
    }

    [Fact]
    public void TheUrlEventCarriesTheTitleAndTypeAsReceived()
    {
        UrlAction? received = null;
        // A second subscriber keeps the object itself, since the text log could not show where the
        // title ends and the type begins.
        _handler.UrlChanged += (_, e) => received = e.UrlAction;

        _handler.HandleMessage(UrlMessage("file:///p/static/help.html?x=1", "It's \"help\"", UrlActionType.ReplaceState));

        Assert.NotNull(received);
        Assert.Equal(("viewport://help?x=1", "It's \"help\"", "REPLACE_STATE"), (received.Url, received.Title, received.Type));
    }

    /// <summary>
    /// Serializing a real message, not joining strings, keeps quotes in a title correctly escaped.
    /// </summary>
    private static string UrlMessage(string url, string title, string type) =>
        BridgeJson.Serialize(new UrlChangedMessage(new UrlAction(url, title, type)));
}
