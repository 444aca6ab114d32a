namespace Gantrel.Tests.Tabs;

using Gantrel.Engine.Services;
using Gantrel.Tabs;

public sealed class RedirectRuleTests : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _logged = new();

    public RedirectRuleTests()
    {
        Log.WriteToConsole = false;
        Log.MessageLogged += Record;
    }

    public void Dispose()
    {
        // Log is static and outlives the test, so without this the recorder would go on receiving
        // messages of later tests.
        Log.MessageLogged -= Record;
        Log.WriteToConsole = true;
    }

    /// <summary>
    /// A change of scheme is a redirect even when query and fragment differ, but on the same scheme
    /// an added "?page=2" is a new visit. The www host counts one way only: gaining the prefix is a
    /// redirect, losing it is not. In the last row "home" is read as a host and matches.
    /// </summary>
    [Theory]
    [InlineData("http://example.org/a", "https://example.org/a", true)]
    [InlineData("https://example.org/a", "http://example.org/a", true)]
    [InlineData("http://example.org/a?x=1", "https://example.org/a?y=2#top", true)]
    [InlineData("https://example.org/a", "https://www.example.org/a", true)]
    [InlineData("http://example.org/", "https://www.example.org/", true)]
    [InlineData("https://EXAMPLE.org/a", "https://www.example.org/a", true)]
    [InlineData("https://www.example.org/a", "https://example.org/a", false)]
    [InlineData("https://example.org/a", "https://example.org/b", false)]
    [InlineData("https://example.org/a", "https://example.org/a?page=2", false)]
    [InlineData("http://example.org/a", "https://example.org/b", false)]
    [InlineData("https://example.org/a", "https://other.org/a", false)]
    [InlineData("https://example.org/a", "https://www.example.org/b", false)]
    [InlineData("viewport://home", "https://example.org/", false)]
    [InlineData("viewport://home", "https://home/", true)]
    public void RedirectsAreTheSamePageOverAnotherSchemeOrOnTheWwwHost(string previous, string next, bool isRedirect)
    {
        Assert.Equal(isRedirect, RedirectRule.IsRedirect(previous, next));
        Assert.Empty(_logged);
    }

    /// <summary>
    /// The last row has its fault, a space in the host, in the new URL, so both arguments are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData("", "https://example.org/")]
    [InlineData(null, "https://example.org/")]
    [InlineData("viewport://", "https://example.org/")]
    [InlineData("not a url", "https://example.org/")]
    [InlineData("about:blank", "https://www./")]
    [InlineData("/relative/path", "https://example.org/relative/path")]
    [InlineData("https://example.org/", "http://exa mple.org/")]
    public void UrlsThatDoNotParseAreLoggedAndCountAsNewVisits(string? previous, string next)
    {
        Assert.False(RedirectRule.IsRedirect(previous, next));

        var entry = Assert.Single(_logged);
        Assert.Equal(LogLevel.Warning, entry.Level);
        // Checks the fixed start of the message alone, as the rest may differ from row to row.
        Assert.StartsWith("An unexpected exception occurred while checking whether the URL change was a redirect: ", entry.Message);
    }

    private void Record(LogLevel level, string message) => _logged.Add((level, message));
}
