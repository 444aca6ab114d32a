/*
 * Checks that private bridge requests are refused by the document that sends them, whatever page
 * the tab showed before. Both tests drive a real tab through TabsTestHost: they load a page, let
 * its script post requests, and step the host until a log line or a later message proves that the
 * requests were handled. Only then do they assert that no answer arrived or that the log stayed
 * short. The host, its tabs and a temporary folder live for one test and are released in Dispose,
 * tabs before the host.
 */
namespace Gantrel.IntegrationTests.Security;

using Gantrel.History;
using Gantrel.IntegrationTests.Support;
using Gantrel.IntegrationTests.Tabs;
using Gantrel.Shared;
using Gantrel.Tabs;

/// <summary>
/// A document never inherits the privileges of the one before it: a local file opened over a built-in page
/// is reported as the file it is and gets none of the built-in pages' services.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class DocumentPrivilegeTests : IDisposable
{
    // Everything a hostile page would try at once, as soon as it runs.
    private const string HostilePage = """
        <!DOCTYPE html><title>Hostile</title>
        <script>
          window.answers = [];
          _HalvaneBridge.sendMessage({type: 'HISTORY_EVENTS_REQUEST', responseId: 'h', search: '', page: 0}).then((a) => answers.push(a));
          _HalvaneBridge.sendMessage({type: 'DELETE_ALL_HISTORY_EVENTS_REQUEST', responseId: 'd'}).then((a) => answers.push(a));
          _HalvaneBridge.sendMessage({type: 'HELP_PAGE_REQUEST'});
          window.done = true;
        </script>
        """;

    private readonly TabsTestHost _host;
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-hostile-").FullName;
    private readonly List<WebBrowserTab> _tabs = new();

    public DocumentPrivilegeTests(BrowserFixture browser)
    {
        _host = new TabsTestHost(browser, new Dictionary<string, string> { ["privfixture"] = "<!DOCTYPE html><title>Built in</title>" });
    }

    public void Dispose()
    {
        foreach (var tab in _tabs)
        {
            tab.Dispose();
        }
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [ChromiumFact]
    public void ALocalFileOpenedOverABuiltInPageIsReportedAsItselfAndGetsNothing()
    {
        // The stored visit serves as bait: it could leak through the history request or vanish
        // through the delete request.
        _host.History.AddEvent(new HistoryEvent
        {
            Type = HistoryEventType.UrlAction,
            UrlAction = new UrlAction("https://example.org/kept", "Kept", null),
            TabId = "t",
            WindowId = "w",
        });
        var file = Path.Combine(_folder, "hostile.html");
        File.WriteAllText(file, HostilePage);
        var fileUrl = new Uri(file).AbsoluteUri;
        var (tab, view) = _host.CreateTab();
        _tabs.Add(tab);
        var help = 0;
        // Counts control events, the visible effect a granted HELP_PAGE_REQUEST would have.
        tab.ControlEventEmitted += (_, _) => help++;
        tab.LoadUrl("viewport://privfixture");
        // The built-in page has to be showing before the file loads, or there would be no earlier
        // privileges to inherit.
        _host.WaitForPage(tab, "viewport://privfixture", "Built in");

        tab.LoadUrl(fileUrl);

        _host.WaitForPage(tab, fileUrl, "Hostile");
        _host.WaitUntil(() => _host.Evaluate<bool>(view, "window.done === true"), "the hostile page ran");
        // This wait gives the zero counts below their meaning: the application has handled a
        // request and named the file as its sender.
        _host.WaitUntil(() => _host.Warnings.Count(w => w.Contains(fileUrl) && w.Contains("private API")) >= 1, "the refusal was logged with the file's URL");
        // Leaves time for a wrongly sent answer to reach the page before the answers are counted.
        _host.StepFor(TimeSpan.FromMilliseconds(400));
        Assert.Equal(0, _host.Evaluate<int>(view, "answers.length"));
        Assert.Equal(0, help);
        Assert.Contains(_host.StoredVisits(), v => v.UrlAction!.Url == "https://example.org/kept");
        Assert.DoesNotContain(_host.Logged, l => l.Message.Contains("   at ", StringComparison.Ordinal));
    }

    [ChromiumFact]
    public void AFloodOfRefusedPrivateCallsCostsTheLogAFewLinesWithoutStackTraces()
    {
        var page = _host.Server.Url("/privilege/flood.html");
        _host.Server.AddPage("/privilege/flood.html", "<!DOCTYPE html><title>Flood</title>");
        var (tab, view) = _host.CreateTab();
        _tabs.Add(tab);
        tab.LoadUrl(page);
        _host.WaitForPage(tab, page, "Flood");
        // Marks where the flood's lines begin, so that those from loading the page are skipped
        // below.
        var before = _host.Logged.Count;

        // The types alternate, giving 10,000 requests of each. The final, permitted message marks
        // the end of the flood.
        _host.Evaluate(view, """
            (() => {
              for (let i = 0; i < 20000; i++) {
                _HalvaneBridge.sendMessage({type: i % 2 ? 'HISTORY_EVENTS_REQUEST' : 'DELETE_ALL_HISTORY_EVENTS_REQUEST', responseId: 'r' + i, search: '', page: 0});
              }
              _HalvaneBridge.sendMessage({type: 'ACTIVE_ELEMENT_TYPE_CHANGED', value: 'TEXT_INPUT'});
              return true;
            })()
            """);

        _host.WaitUntil(tab.IsActiveElementTextInput, "the message after the flood arrived");
        List<string> logged;
        lock (_host.Logged)
        {
            logged = _host.Logged.Skip(before).Select(l => l.Message).ToList();
        }
        // At least one line must report the refusal, yet 20,000 refusals may add no more than
        // four.
        Assert.InRange(logged.Count(l => l.Contains("private API")), 1, 4);
        Assert.InRange(logged.Count, 1, 10);
        Assert.All(logged, l => Assert.DoesNotContain("   at ", l));
    }
}
