namespace Gantrel.IntegrationTests.Security;

using Gantrel.IntegrationTests.Support;
using Gantrel.WebView;

/// <summary>Only the program's own pages count as built-in pages, whatever a file URL's query or fragment says.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class PackagedPageTests : IDisposable
{
    private readonly WebViewHarness _view;
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-lookalike-").FullName;

    public PackagedPageTests(BrowserFixture browser)
    {
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose()
    {
        _view.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The addresses the system's bridge handler makes of every URL report of the view.</summary>
    private List<string> SystemAddresses()
    {
        // A new handler replays everything recorded so far, so the result covers all loads of the
        // test in order.
        var handler = new BridgeMessageHandler();
        var addresses = new List<string>();
        handler.UrlChanged += (_, e) => addresses.Add(e.UrlAction.Url ?? "");
        foreach (var message in _view.Recorder.Messages)
        {
            handler.HandleMessage(message);
        }
        return addresses;
    }

    [ChromiumFact]
    public void LocalFilesThatMerelyMentionABuiltInPageAreNone()
    {
        var lookalike = Path.Combine(_folder, "static", "history.html");
        Directory.CreateDirectory(Path.GetDirectoryName(lookalike)!);
        File.WriteAllText(lookalike, "<title>Not ours</title>");

        // The built-in path appears in the query, in the fragment, and as the real end of a path
        // in a foreign folder.
        foreach (var url in new[]
                 {
                     "file:///etc/passwd?/static/history.html",
                     "file:///etc/passwd#/viewport-ui/index.html#/history",
                     new Uri(lookalike).AbsoluteUri,
                 })
        {
            Assert.True(_view.Load(url), url);
        }

        // The counts come first because a check over an empty list would pass without testing
        // anything.
        Assert.Equal(3, _view.MessagesOfType("URL_CHANGED").Count());
        var addresses = SystemAddresses();
        Assert.Equal(3, addresses.Count);
        Assert.All(addresses, a => Assert.StartsWith("file:///", a));
    }

    [ChromiumFact]
    public void ThePackagedPagesStillTranslateBack()
    {
        Assert.True(_view.Load("viewport://blank?tab=static/history.html"));
        Assert.True(_view.Load("viewport://home"));

        // %73 is an escaped "s": the reported address no longer contains the text
        // static/history.html, but decodes to the same query.
        Assert.Equal(new[] { "viewport://blank?tab=%73tatic/history.html", "viewport://home" }, SystemAddresses());
        // The page reads its own query unchanged.
        Assert.True(_view.Load("viewport://blank?tab=static/history.html"));
        // Reads the value in the page itself, where it must arrive without the escape.
        Assert.Equal("\"static/history.html\"", _view.Evaluate("new URLSearchParams(location.search).get('tab')"));
    }
}
