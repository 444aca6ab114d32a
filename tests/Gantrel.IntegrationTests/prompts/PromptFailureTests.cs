using System.Diagnostics;

namespace Gantrel.IntegrationTests.Prompts;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>A prompt never outlives what it belongs to: when the page or the browser dies under it, the view is the user's again.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class PromptFailureTests
{
    private const string PAGE = """
        <title>Asks</title><style>body{margin:0} #go{position:fixed;inset:0}</style>
        <button id="go" onclick="setTimeout(() => { window.answer = confirm('Still there?'); })">go</button>
        <input id="typed" style="position:fixed;left:0;top:0;width:100px;height:30px">
        """;

    private readonly BrowserFixture _browser;

    public PromptFailureTests(BrowserFixture browser)
    {
        _browser = browser;
        _browser.Server.AddPage("/failing/asks.html", PAGE);
    }

    [ChromiumTheory]
    [InlineData("browser killed")]
    [InlineData("renderer crashed")]
    public void WhenThePageDiesUnderADialogTheDialogGoesAndTheViewWorksAgain(string how)
    {
        using var factory = new DesktopWebViewFactory(_browser.Options());
        using var view = new WebViewHarness(factory, width: 600, height: 500);
        Assert.True(view.Load(_browser.Server.Url("/failing/asks.html")));
        view.View.Click(300, 300);
        view.WaitForPrompt("dialog");

        if (how == "browser killed")
        {
            Process.GetProcessById(factory.BrowserProcessId!.Value).Kill();
        }
        else
        {
            _ = view.Desktop.Session!.SendAsync("Page.crash");
        }

        // The view comes back at the page by itself after the browser's death, and tells of a renderer's crash.
        var heard = how == "browser killed" ? PageRecovery.PAGE_RECOVERED : PageRecovery.PAGE_CRASHED;
        view.WaitUntil(() => view.Count(heard) == 1, $"the view told {heard}");
        view.WaitForNoPrompt();
        Assert.True(view.Load(_browser.Server.Url("/failing/asks.html")));
        view.View.Click(300, 300);
        view.WaitForPrompt("dialog");
        view.Presses("Enter");
        view.WaitForPage("window.answer === true");
    }
}
