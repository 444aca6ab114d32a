namespace Gantrel.IntegrationTests.Security;

using Gantrel.Engine.Services;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>A page cannot make the program hold its huge messages: they are dropped with a warning, and the views go on.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class OversizedMessageTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public OversizedMessageTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void HugeMessagesAreDroppedWithOneWarningEachKindAndTheNextMessagesArrive()
    {
        using var other = new WebViewHarness(_browser.Factory, engine: _view.Engine);
        _browser.Server.AddPage("/huge/page.html", "<title>Huge</title>");
        Assert.True(_view.Load(_browser.Server.Url("/huge/page.html")));
        Assert.True(other.Load(_browser.Server.Url("/huge/page.html")));
        using var log = new LogCapture("over the limit");

        // Past the bridge, straight into the binding: over the pipe's limit, and between the two limits.
        var pastPipe = DevToolsConnection.MAX_MESSAGE_BYTES + 1024;
        var pastBridge = PageMessageFilter.MAX_MESSAGE_CHARS + 1024;
        _view.Evaluate($$"""
            (() => {
              for (let i = 0; i < 5; i++) {
                __gantrelBridgePost(JSON.stringify({type: 'HUGE', value: 'x'.repeat({{pastPipe}})}));
              }
              __gantrelBridgePost(JSON.stringify({type: 'HUGE', value: 'y'.repeat({{pastBridge}})}));
              __gantrelBridgePost(JSON.stringify({type: 'AFTER'}));
            })()
            """);
        // Through the bridge, a page hears why its message went nowhere.
        var refused = _view.Evaluate($"_HalvaneBridge.sendMessage({{type: 'HUGE', value: 'z'.repeat({pastBridge})}}).then(() => 'sent', e => e.name)");
        other.View.ExecuteJavaScript("_HalvaneBridge.sendMessage({type: 'OTHER_VIEW'})");

        _view.WaitUntil(() => _view.MessagesOfType("AFTER").Any() && other.MessagesOfType("OTHER_VIEW").Any(), "the next messages arrived");
        Assert.Equal("\"RangeError\"", refused);
        Assert.Empty(_view.MessagesOfType("HUGE"));
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // One warning for the pipe's five, one for the bridge's.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("Runtime.bindingCalled", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains(_view.ObjectName, StringComparison.Ordinal));
    }
}
