/*
 * Checks what becomes of the views and processes when a browser, a renderer or the owning program
 * dies. Two tests build their own factory from the fixture's options, put several views on one
 * engine and compare, through the recorded handler calls, how each view is treated. The third
 * starts a separate program that owns a browser, kills it and watches the browser's process tree
 * from outside.
 */
using System.Diagnostics;

namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>The browser process: found, restarted after it died, and never outliving its program.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class BrowserLifecycleTests
{
    private readonly BrowserFixture _browser;

    public BrowserLifecycleTests(BrowserFixture browser)
    {
        _browser = browser;
    }

    [ChromiumFact]
    public void AfterTheBrowserDiesEveryViewIsLoadedAgainAtItsAddressInANewBrowser()
    {
        // The browser killed below belongs to this factory and not to the fixture's. The usings
        // end in reverse order, so the views are disposed before the factory.
        using var factory = new DesktopWebViewFactory(_browser.Options());
        using var view = new WebViewHarness(factory);
        using var packaged = new WebViewHarness(factory, engine: view.Engine);
        // Never loads a page, so there is no address to bring back.
        using var idle = new WebViewHarness(factory, engine: view.Engine);
        // pushState changes the address without asking the server, so a request with step=2 can
        // only come from the recovery.
        _browser.Server.AddPage("/life/page.html", "<title>Alive</title><script>history.pushState({}, '', '/life/page.html?step=2')</script>");
        Assert.True(view.Load(_browser.Server.Url("/life/page.html")));
        Assert.True(packaged.Load("viewport://blank"));
        // The kill must wait until the view knows the new address, or there would be only the
        // first one to return to.
        view.WaitUntil(() => view.Desktop.PageUrl?.EndsWith("step=2", StringComparison.Ordinal) == true, "the page moved on within its document");
        // Taken before the kill, because the property gives the new browser's id afterwards.
        var first = factory.BrowserProcessId!.Value;
        var requestsBefore = _browser.Server.Requests.Count(r => r.Contains("/life/page.html"));

        Process.GetProcessById(first).Kill();

        view.WaitUntil(() => view.Count("HandlePageRecovered") == 1 && packaged.Count("HandlePageRecovered") == 1, "both views were recovered");
        Assert.Equal("browser", view.Recorder.Arguments("HandlePageRecovered").Single());
        // The first finished load is the one made above, the second that of the recovery.
        view.WaitUntil(() => view.Count("HandleLoadFinished") == 2 && packaged.Count("HandleLoadFinished") == 2, "both pages loaded again");
        // The address the page showed last, not the one it was opened with.
        Assert.Contains(_browser.Server.Requests.Skip(requestsBefore), r => r.Contains("step=2"));
        Assert.Equal(0, view.Count("HandleLoadFailed"));
        Assert.NotEqual(first, factory.BrowserProcessId);
        // One new browser serves the views together; a launch for each view would give a higher
        // count.
        Assert.Equal(2, factory.Launches);
        // A view that showed nothing has nothing to bring back and hears of the failure.
        view.WaitUntil(() => idle.Count("HandleLoadFailed") == 1, "the empty view heard of the loss");
        Assert.True(view.Load(_browser.Server.Url("/life/page.html")));
    }

    [ChromiumFact]
    public void AWebPageWhoseRendererCrashesIsLeftToTheApplicationAndAPackagedPageIsLoadedAgain()
    {
        using var factory = new DesktopWebViewFactory(_browser.Options());
        using var web = new WebViewHarness(factory);
        using var packaged = new WebViewHarness(factory, engine: web.Engine);
        _browser.Server.AddPage("/life/crash.html", "<title>Doomed</title>");
        Assert.True(web.Load(_browser.Server.Url("/life/crash.html")));
        Assert.True(packaged.Load("viewport://blank"));

        // The reply is not awaited; the outcome shows in the recorded handler calls.
        _ = web.Desktop.Session!.SendAsync("Page.crash");
        _ = packaged.Desktop.Session!.SendAsync("Page.crash");

        web.WaitUntil(() => web.Count("HandlePageCrashed") == 1, "the web page's crash was reported");
        // The web page gets a crash report with its address and no failed load, while the packaged
        // page is recovered and finishes a second load.
        Assert.Equal(_browser.Server.Url("/life/crash.html"), web.Recorder.Arguments("HandlePageCrashed").Single());
        Assert.Equal(0, web.Count("HandleLoadFailed"));
        packaged.WaitUntil(() => packaged.Count("HandlePageRecovered") == 1 && packaged.Count("HandleLoadFinished") == 2, "the packaged page was loaded again");
        Assert.Equal("renderer", packaged.Recorder.Arguments("HandlePageRecovered").Single());
        // Only renderers died, so the browser process was not started again.
        Assert.Equal(1, factory.Launches);
        Assert.True(web.Load(_browser.Server.Url("/life/crash.html")));
    }

    [ChromiumFact]
    public void TheBrowsersWholeProcessTreeEndsWhenItsProgramIsKilled()
    {
        var owner = Path.Combine(AppContext.BaseDirectory, "Gantrel.BrowserOwner.dll");
        var data = Path.Combine(Path.GetTempPath(), "gantrel-owner-" + Guid.NewGuid());
        // Output can be redirected only when the shell is not used.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(owner);
        info.ArgumentList.Add(data);
        using var program = Process.Start(info)!;
        List<int> tree;
        try
        {
            string line;
            do
            {
                // Other output is skipped until a line such as "BROWSER 4321", which gives the id
                // 4321. A null line means the output has ended, and throwing keeps the loop from
                // running forever.
                line = program.StandardOutput.ReadLine() ?? throw new Xunit.Sdk.XunitException("The owner program ended without starting a browser.");
            }
            while (!line.StartsWith("BROWSER ", StringComparison.Ordinal));
            var browser = int.Parse(line["BROWSER ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // Renderers and helpers start shortly after the browser itself.
            var started = DateTime.UtcNow.AddSeconds(10);
            // The tree is recorded while the browser lives, since the parent links that lead to
            // the helpers are lost once it dies.
            tree = ProcessTree.Descendants(browser).Prepend(browser).ToList();
            while (tree.Count <= 2 && DateTime.UtcNow < started)
            {
                Thread.Sleep(20);
                tree = ProcessTree.Descendants(browser).Prepend(browser).ToList();
            }
            Assert.True(tree.Count > 2, $"the browser should have helper processes, found {tree.Count}");
        }
        finally
        {
            // SIGKILL: no exit handler of the program runs.
            program.Kill();
            // Kill does not wait for the end, so the ten seconds below start only once the program
            // is gone.
            program.WaitForExit();
        }

        try
        {
            // The processes may take a moment to end; the loop stops as soon as none is alive.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (tree.Any(ProcessTree.IsAlive) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            Assert.DoesNotContain(tree, ProcessTree.IsAlive);
        }
        finally
        {
            // Should the test fail, the browser it started must not outlive it either.
            foreach (var pid in tree.Where(ProcessTree.IsAlive))
            {
                try
                {
                    // A process can end between the check and this call. GetProcessById then
                    // throws ArgumentException, and there is nothing left to kill.
                    Process.GetProcessById(pid).Kill();
                }
                catch (ArgumentException)
                {
                }
            }
            BrowserFixture.DeleteFolder(data);
        }
    }
}
