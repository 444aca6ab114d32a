/*
 * Keeps a browser process running on a headless engine and reports its id on standard output; the
 * exit code is 2 for a wrong argument count and 1 when no id appears within 30 seconds.
 */
using Gantrel.Engine.Core;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.WebViews;

// Starts the web view browser, prints "BROWSER <pid>" and waits to be killed. Argument: the data folder.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Gantrel.BrowserOwner DATA_FOLDER");
    return 2;
}
using var engine = EngineHost.CreateHeadless();
using var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = args[0] });
var texture = engine.Textures.Create(64, 64);
var view = factory.Create("Owner", texture, 64, 64, 0);
view.LoadUrl("about:blank");
var deadline = DateTime.UtcNow.AddSeconds(30);
// The id stays null until the browser process is known, hence the polling.
while (factory.BrowserProcessId == null)
{
    if (DateTime.UtcNow > deadline)
    {
        Console.Error.WriteLine("The browser did not start.");
        return 1;
    }
    Thread.Sleep(20);
}
Console.WriteLine($"BROWSER {factory.BrowserProcessId}");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
