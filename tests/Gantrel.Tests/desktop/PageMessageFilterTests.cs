namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop.WebViews;

public sealed class PageMessageFilterTests
{
    /// <summary>
    /// A missing or null type passes, and only the type at the top level counts: the URL_CHANGED
    /// inside urlAction does not make the message of type X a URL change.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"HISTORY_EVENTS_REQUEST","responseId":"1","page":0}""")]
    [InlineData("""{"type":"ACTIVE_ELEMENT_TYPE_CHANGED","value":"TEXT_INPUT"}""")]
    [InlineData("""{"value":"no type at all"}""")]
    [InlineData("""{"type":null}""")]
    [InlineData("""{"type":"X","urlAction":{"type":"URL_CHANGED"}}""")]
    public void OrdinaryMessagesPass(string message)
    {
        Assert.Null(PageMessageFilter.RejectionReason(message));
    }

    [Theory]
    [InlineData("""{"type":"URL_CHANGED","urlAction":{"Url":"viewport://history"}}""", "URL_CHANGED")]
    [InlineData("""{"type":"TITLE_CHANGED","value":"x"}""", "TITLE_CHANGED")]
    [InlineData("""{"Type":"URL_CHANGED"}""", "URL_CHANGED")]
    [InlineData("""{"type":"url_changed"}""", "url_changed")]
    [InlineData("""{"\u0074ype":"URL_CHANGED"}""", "URL_CHANGED")]
    [InlineData("""{"type":"PING","type":"URL_CHANGED"}""", "URL_CHANGED")]
    [InlineData("""{"type":"PING","TYPE":"PONG"}""", "more than one")]
    [InlineData("""{"type":["URL_CHANGED"]}""", "not a string")]
    [InlineData("""["URL_CHANGED"]""", "not a JSON object")]
    [InlineData("""URL_CHANGED""", "not JSON")]
    public void UrlAndTitleChangesAndAmbiguousMessagesAreDropped(string message, string reasonPart)
    {
        var reason = PageMessageFilter.RejectionReason(message);

        Assert.NotNull(reason);
        Assert.Contains(reasonPart, reason, StringComparison.Ordinal);
    }
}
