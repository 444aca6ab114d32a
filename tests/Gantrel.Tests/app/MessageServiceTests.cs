/*
 * Checks that a message service accepts one browser application only, shows messages through it,
 * and refuses to show any before it has one.
 */
namespace Gantrel.Tests.App;

using Gantrel.App;
using Gantrel.Core;
using Gantrel.Tests.Browser;

public sealed class MessageServiceTests
{
    [Fact]
    public void Only_the_first_application_is_kept_and_messages_reach_it()
    {
        using var browser = new BrowserFixture();
        var view = browser.Start();
        var other = new WebBrowserApp(browser.SystemService, browser.ViewFactory);

        var error = Assert.Throws<InvalidOperationException>(() => browser.Messages.SetWebBrowserApp(other));
        browser.Messages.DisplayMessage("<b>Hi</b>");

        Assert.Equal("The web browser app can only be set once.", error.Message);
        // The tab opened at start plus one for the message. It appears in the first application's
        // view, so the rejected second application did not replace it.
        Assert.Equal(2, view.TabManager.TabCount);
        Assert.Single(browser.Views);
    }

    [Fact]
    public void AMessageBeforeTheBrowserIsConnectedFailsWithAReason()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new MessageService().DisplayMessage("x"));

        Assert.Contains("before the browser application was started", error.Message);
    }
}
