/*
 * Follows an address from the page to the system: PackagedPageUrl.ToReported rewrites it,
 * PluginMessages.UrlChanged wraps it, and BridgeMessageHandler raises the address it makes of
 * that. Testing the whole path shows that what is reported is also read back as intended. The
 * pages folder is just a path here and is never created, since the tests work on the text of
 * addresses.
 */
namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>What the system makes of the address the plug-in reports: only the two exact packaged forms become built-in pages.</summary>
public sealed class PackagedPageUrlTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gantrel-packaged-").FullName;
    private readonly string _pages;

    public PackagedPageUrlTests()
    {
        // The space makes the folder appear as "my%20pages" in URLs, so comparing the unescaped
        // path with the URL would fail.
        _pages = Path.Combine(_root, "my pages");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The "x" is added and cut off again to leave the escaped folder address with its closing
    /// slash.
    /// </summary>
    private string PagesUrl => new Uri(Path.Combine(_pages, "x")).AbsoluteUri[..^1];

    /// <summary>The address the system's bridge handler reports for the URL, or null when it reports none.</summary>
    private string? SystemAddress(string url)
    {
        var handler = new BridgeMessageHandler();
        string? address = null;
        handler.UrlChanged += (_, e) => address = e.UrlAction.Url;
        handler.HandleMessage(PluginMessages.UrlChanged(PackagedPageUrl.ToReported(url, _pages), "", UrlActionType.Load));
        return address;
    }

    /// <summary>
    /// The %73 and %76 in the expected addresses are "s" and "v": with its first letter escaped,
    /// "static/" no longer appears literally, yet it decodes to the same text.
    /// </summary>
    [Theory]
    [InlineData("static/history.html", "viewport://history")]
    [InlineData("static/history.html?page=2", "viewport://history?page=2")]
    [InlineData("static/chrome.html#top", "viewport://chrome#top")]
    [InlineData("viewport-ui/index.html#/history", "viewport://history")]
    [InlineData("viewport-ui/index.html#/", "viewport://")]
    // Words of the other form in a query or route stay text: the page keeps its own name.
    [InlineData("static/message.html?text=see%20static/help.html", "viewport://message?text=see%20%73tatic/help.html")]
    [InlineData("viewport-ui/index.html#/message?m=static/help.html", "viewport://message?m=%73tatic/help.html")]
    [InlineData("viewport-ui/index.html#/a/viewport-ui/index.html#/history", "viewport://a/%76iewport-ui/index.html#/history")]
    public void ThePackagedFormsBecomeTheirBuiltInPage(string underPages, string expected)
    {
        Assert.Equal(expected, SystemAddress(PagesUrl + underPages));
    }

    /// <summary>
    /// The first two carry a packaged form in their query or fragment, where it must not count; the
    /// others have the right ending under another folder or host.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd?/static/history.html")]
    [InlineData("file:///etc/passwd#/viewport-ui/index.html#/history")]
    [InlineData("file:///tmp/other/static/history.html")]
    [InlineData("file:///tmp/other/viewport-ui/index.html#/history")]
    [InlineData("file://otherhost/static/history.html")]
    public void OtherLocalFilesAreNoBuiltInPage(string url)
    {
        var address = SystemAddress(url);
        Assert.NotNull(address);
        Assert.StartsWith("file://", address);
    }

    /// <summary>
    /// Each row departs from the exact form in one point, such as a query before the route, a route
    /// without its slash, a subfolder, an unknown page name or an escaped slash.
    /// </summary>
    [Theory]
    [InlineData("viewport-ui/index.html?x=1#/history")]
    [InlineData("viewport-ui/index.html#history")]
    [InlineData("static/sub/history.html")]
    [InlineData("static/history2.html")]
    [InlineData("static%2Fhistory.html")]
    [InlineData("static/history.htm")]
    public void NearMissesInsideThePagesFolderAreNoBuiltInPage(string underPages)
    {
        Assert.StartsWith("file://", SystemAddress(PagesUrl + underPages));
        Assert.False(PackagedPageUrl.IsPackaged(PagesUrl + underPages, _pages));
    }

    [Fact]
    public void WebAddressesAreReportedUnchanged()
    {
        // The path ends like a packaged page, but the address is no local file, so it passes
        // through as it is.
        Assert.Equal("https://example.com/static/history.html", SystemAddress("https://example.com/static/history.html"));
    }
}
