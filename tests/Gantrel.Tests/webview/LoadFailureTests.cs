/*
 * Checks how LoadFailure sorts the browser's error text into a few kinds, and how its Parse method
 * reads the platform's argument without throwing on malformed text.
 */
namespace Gantrel.Tests.WebView;

using Gantrel.WebView;

public sealed class LoadFailureTests
{
    /// <summary>
    /// A code without a kind of its own, such as the SSL error, and a missing error both fall to
    /// other.
    /// </summary>
    [Theory]
    [InlineData("net::ERR_CONNECTION_REFUSED", "refused")]
    [InlineData("net::ERR_NAME_NOT_RESOLVED", "name")]
    [InlineData("net::ERR_CONNECTION_TIMED_OUT", "timeout")]
    [InlineData("net::ERR_UNSAFE_PORT", "port")]
    [InlineData("net::ERR_INTERNET_DISCONNECTED", "offline")]
    [InlineData("net::ERR_SSL_PROTOCOL_ERROR", "other")]
    [InlineData(null, "other")]
    public void TheBrowsersReasonSaysWhichFailureItWas(string? error, string kind)
    {
        Assert.Equal(kind, new LoadFailure("http://a.b/", error).Kind);
    }

    /// <summary>
    /// A null error keeps its address. With fields of the wrong type, as in the last row, both come
    /// back as null, just as for text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"url":"http://a.b/","error":"net::ERR_UNSAFE_PORT"}""", "http://a.b/", "net::ERR_UNSAFE_PORT")]
    [InlineData("""{"url":"http://a.b/","error":null}""", "http://a.b/", null)]
    // What a platform without details sends, and text that is no failure object, are a failure of unknown address.
    [InlineData("", null, null)]
    [InlineData("net::ERR_CONNECTION_REFUSED", null, null)]
    [InlineData("{not json", null, null)]
    [InlineData("""{"url":5,"error":[1]}""", null, null)]
    public void ThePlatformsArgumentIsReadOrTakenAsUnknown(string argument, string? url, string? error)
    {
        var failure = LoadFailure.Parse(argument);

        Assert.Equal((url, error), (failure.Url, failure.Error));
    }
}
