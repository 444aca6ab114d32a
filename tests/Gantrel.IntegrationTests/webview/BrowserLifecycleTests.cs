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
    public void ACrashedBrowserFailsEveryLiveViewAndTheNextLoadStartsANewOne()
    {
        using var factory = new DesktopWebViewFactory(_browser.Options());
        using var view = new WebViewHarness(factory);
        using var idle = new WebViewHarness(factory, engine: view.Engine);
        _browser.Server.AddPage("/life/page.html", "<title>Alive</title>");
        Assert.True(view.Load(_browser.Server.Url("/life/page.html")));
        var first = factory.BrowserProcessId!.Value;

        Process.GetProcessById(first).Kill();

        view.WaitUntil(() => view.Count("HandleLoadFailed") == 1 && idle.Count("HandleLoadFailed") == 1, "both views heard of the crash");
        Assert.True(view.Load(_browser.Server.Url("/life/page.html")));
        Assert.Equal(2, factory.Launches);
        Assert.NotEqual(first, factory.BrowserProcessId);
    }

    [ChromiumFact]
    public void TheBrowsersWholeProcessTreeEndsWhenItsProgramIsKilled()
    {
        var owner = Path.Combine(AppContext.BaseDirectory, "Gantrel.BrowserOwner.dll");
        var data = Path.Combine(Path.GetTempPath(), "gantrel-owner-" + Guid.NewGuid());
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
                line = program.StandardOutput.ReadLine() ?? throw new Xunit.Sdk.XunitException("The owner program ended without starting a browser.");
            }
            while (!line.StartsWith("BROWSER ", StringComparison.Ordinal));
            var browser = int.Parse(line["BROWSER ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // Renderers and helpers start shortly after the browser itself.
            var started = DateTime.UtcNow.AddSeconds(10);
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
            program.WaitForExit();
        }

        try
        {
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
