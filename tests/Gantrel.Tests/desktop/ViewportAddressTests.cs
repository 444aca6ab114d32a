using System.Text.RegularExpressions;

namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop.WebViews;

public sealed class ViewportAddressTests : IDisposable
{
    private readonly string _pages;

    public ViewportAddressTests()
    {
        // A folder name with a space shows that the path is escaped in the URL.
        _pages = Path.Combine(Directory.CreateTempSubdirectory("gantrel-pages-").FullName, "my pages");
        Directory.CreateDirectory(Path.Combine(_pages, "static"));
        Directory.CreateDirectory(Path.Combine(_pages, "viewport-ui"));
        // The only static page in the folder: chrome resolves to it, while home, history, message
        // and help have no such file here and become routes.
        File.WriteAllText(Path.Combine(_pages, "static", "chrome.html"), "");
        File.WriteAllText(Path.Combine(_pages, "viewport-ui", "index.html"), "");
    }

    /// <summary>
    /// _pages is the "my pages" folder inside the temporary one, so its parent is deleted to leave
    /// nothing behind.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_pages)!, recursive: true);

    [Theory]
    [InlineData("viewport://chrome", "static/chrome.html")]
    [InlineData("viewport://chrome?tab=2", "static/chrome.html?tab=2")]
    [InlineData("viewport://chrome#top", "static/chrome.html#top")]
    [InlineData("viewport://home", "viewport-ui/index.html#/home")]
    [InlineData("viewport://history?page=2", "viewport-ui/index.html#/history?page=2")]
    [InlineData("viewport://message?message=Hi+there%3Cb%3E", "viewport-ui/index.html#/message?message=Hi+there%3Cb%3E")]
    [InlineData("viewport://", "viewport-ui/index.html#/")]
    [InlineData("viewport://help/keys", "viewport-ui/index.html#/help/keys")]
    public void AddressesResolveToAPageFileOrARouteOfTheApp(string address, string expectedEnd)
    {
        var url = ViewportAddress.ToFileUrl(address, _pages);

        // The folder's URL comes from a made-up file "x" whose name is cut off again, which keeps
        // the trailing slash that expectedEnd follows.
        Assert.Equal(new Uri(Path.Combine(_pages, "x")).AbsoluteUri[..^1] + expectedEnd, url);
        Assert.Contains("/my%20pages/", url, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("viewport://chrome")]
    [InlineData("viewport://chrome?tab=2")]
    [InlineData("viewport://home")]
    [InlineData("viewport://message?message=Hi+there")]
    [InlineData("viewport://")]
    public void TheFileUrlTurnsBackIntoTheSameAddress(string address)
    {
        // The two expressions by which the bridge handler reads a packaged page's file URL.
        var url = ViewportAddress.ToFileUrl(address, _pages);
        var page = Regex.Match(url, ".*static/([a-zA-Z]*).html(.*)$");
        var route = Regex.Match(url, ".*viewport-ui/index.html#/(.*)");

        var back = page.Success ? $"viewport://{page.Groups[1].Value}{page.Groups[2].Value}" : $"viewport://{route.Groups[1].Value}";

        Assert.Equal(address, back);
    }

    [Fact]
    public void OnlyViewportAddressesAreResolved()
    {
        // The scheme is matched without regard to case, but only at the start: the same words
        // inside a web address do not count.
        Assert.True(ViewportAddress.IsViewportAddress("VIEWPORT://home"));
        Assert.False(ViewportAddress.IsViewportAddress("https://example.com/viewport://home"));
        var error = Assert.Throws<ArgumentException>(() => ViewportAddress.ToFileUrl("https://example.com/", _pages));
        Assert.Contains("viewport://", error.Message, StringComparison.Ordinal);
    }
}
