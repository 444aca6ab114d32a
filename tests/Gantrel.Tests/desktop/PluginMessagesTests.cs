namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop.WebViews;

public sealed class PluginMessagesTests
{
    [Fact]
    public void MessagesHaveTheKeysOfTheBridgeMessageClassesInOrderAndNoWhitespace()
    {
        Assert.Equal("""{"type":"URL_CHANGED","urlAction":{"Url":"https://a.example/x?y=1#z","Title":"","Type":"LOAD"}}""",
            PluginMessages.UrlChanged("https://a.example/x?y=1#z", "", "LOAD"));
        Assert.Equal("""{"type":"TITLE_CHANGED","value":"Example"}""", PluginMessages.TitleChanged("Example"));
        Assert.Equal("""{"type":"ACTIVE_ELEMENT_TYPE_CHANGED","value":"TEXT_INPUT"}""", PluginMessages.ActiveElementTypeChanged("TEXT_INPUT"));
        // The fractions are exact as floats, so they print short, and 1f is written as 1.
        Assert.Equal("""{"type":"VIDEO_RECT_CHANGED","value":{"rect":{"x":0.25,"y":-0.5,"width":0.5,"height":1}}}""",
            PluginMessages.VideoRectChanged(0.25f, -0.5f, 0.5f, 1f));
    }

    [Fact]
    public void TitlesWithQuotesAndOtherScriptsRoundTrip()
    {
        const string TITLE = "Bob's \"page\" <b>é</b> 👍\n";

        var message = PluginMessages.TitleChanged(TITLE);

        using var parsed = System.Text.Json.JsonDocument.Parse(message);
        Assert.Equal(TITLE, parsed.RootElement.GetProperty("value").GetString());
        // The apostrophe in "Bob's" must leave as an escape, which the parser above turned back
        // into the character.
        Assert.DoesNotContain('\'', message);
    }
}
