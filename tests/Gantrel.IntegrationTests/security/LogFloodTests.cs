/*
 * Checks that 20,000 unacceptable messages from a page leave only a few log lines and do not stop
 * a good message sent after them. The test subscribes its own recorder to the static log event,
 * posts the flood straight into the binding, and waits for the closing message before it counts.
 */
namespace Gantrel.IntegrationTests.Security;

using Gantrel.Engine.Services;
using Gantrel.IntegrationTests.Support;

/// <summary>A page that sends bad messages by the thousand costs the log a few lines, none of them a stack trace.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class LogFloodTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public LogFloodTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void AFloodOfBadMessagesIsAFewWarningsWithoutStackTraces()
    {
        _browser.Server.AddPage("/flood/page.html", "<title>Flood</title>");
        Assert.True(_view.Load(_browser.Server.Url("/flood/page.html")));
        var lines = new List<string>();
        void Record(LogLevel level, string message)
        {
            lock (lines)
            {
                lines.Add(message);
            }
        }
        Log.MessageLogged += Record;
        try
        {
            // The index modulo 4 picks the message, so each kind is sent 5,000 times: text that is
            // not JSON, a lone surrogate, a well-formed message claiming a built-in address, and
            // an array instead of an object.
            _view.Evaluate("""
                (() => {
                  for (let i = 0; i < 20000; i++) {
                    __gantrelBridgePost(['not json', '{"type":"X","v":"\ud800"}', '{"type":"URL_CHANGED","urlAction":{"Url":"viewport://history"}}', '[1]'][i % 4]);
                  }
                  __gantrelBridgePost(JSON.stringify({type: 'AFTER_FLOOD'}));
                })()
                """);

            _view.WaitUntil(() => _view.MessagesOfType("AFTER_FLOOD").Any(), "the good message after the flood arrived");
        }
        finally
        {
            // The event is static, so a handler left behind would go on recording during later
            // tests.
            Log.MessageLogged -= Record;
        }
        List<string> logged;
        lock (lines)
        {
            logged = lines.ToList();
        }
        // The lower bound shows that the flood was reported at all, so silence does not pass as
        // success.
        Assert.InRange(logged.Count, 1, 10);
        Assert.All(logged, l => Assert.DoesNotContain("   at ", l));
        Assert.DoesNotContain(_view.Recorder.Messages, m => m.Contains("viewport://history", StringComparison.Ordinal));
    }
}
