/*
 * Drives the built-in help page in Chromium through a BuiltInPageHost, which xUnit's new instance
 * per test makes fresh and Dispose tears down. One test compares the shortcut table with the app's
 * key command definitions. The other connects devices while the page is open and follows a pointer
 * choice from the page into InputManager and back. Both wait for a condition inside the page
 * before reading its texts.
 */
namespace Gantrel.IntegrationTests.Pages;

using Gantrel.Input;
using Gantrel.IntegrationTests.Support;

[Collection(ChromiumCollection.NAME)]
public sealed class HelpPageTests : IDisposable
{
    private readonly BuiltInPageHost _host;

    public HelpPageTests(BrowserFixture browser)
    {
        _host = new BuiltInPageHost(browser);
    }

    public void Dispose() => _host.Dispose();

    [ChromiumFact]
    public void EveryKeyCommandOfTheAppIsListedWithItsShortcutInCatalogueOrder()
    {
        _host.Open("viewport://help", "help");
        _host.WaitForPage("document.querySelectorAll('#shortcuts tr').length > 0");

        // The expected rows come from the manager's own definitions, so a command added there is
        // expected here without editing the test. Comparing lists checks the order too.
        var expected = new WebBrowserKeyCommandManager().GetDefinitions().Select(d => $"{d.name} = {d.displayShortcut}").ToList();
        var shown = _host.Evaluate<List<string>>("[...document.querySelectorAll('#shortcuts tr')].map(r => r.cells[0].textContent + ' = ' + r.cells[1].textContent)");
        Assert.Equal(expected, shown);
    }

    [ChromiumFact]
    public void DevicesFollowTheAppAndThePointerIsSwitchedThroughIt()
    {
        _host.Open("viewport://help", "help");
        _host.WaitForPage("document.querySelector('[data-pointer=GAZE_POINTER]').getAttribute('aria-pressed') === 'true'");
        Assert.Equal(["Head gaze active pointer"], _host.Texts("#devices li"));
        Assert.True(_host.Evaluate<bool>("document.querySelector('[data-pointer=CONTROLLER_POINTER]').disabled"));
        Assert.Contains("head", _host.Texts("#steps dd").First());

        // A controller connects while the page is open, and takes over the pointer; then a keyboard.
        _host.ConnectController();
        // Seeing two devices before connecting the third matters: had both been connected at once,
        // the list could skip the count of 2 and this wait would time out.
        _host.WaitForPage("document.querySelectorAll('#devices li').length === 2", "the page showed the controller");
        _host.ConnectKeyboard();
        _host.WaitForPage("document.querySelectorAll('#devices li').length === 3", "the page showed the keyboard");
        Assert.Equal(["Head gaze", "Controller active pointer", "Keyboard"], _host.Texts("#devices li"));
        Assert.Equal("true", _host.Evaluate<string>("document.querySelector('[data-pointer=CONTROLLER_POINTER]').getAttribute('aria-pressed')"));
        Assert.Contains("controller", _host.Texts("#steps dd").First());
        Assert.Contains(_host.Texts("#steps dd"), text => text.Contains("type on your keyboard"));

        _host.Click("[data-pointer=GAZE_POINTER]");

        // The click takes effect in the app first and the page hears of it afterwards, hence two
        // waits.
        _host.WaitUntil(() => InputManager.ActivePointerType == InputDeviceType.GAZE_POINTER, "the app switched to the head's gaze");
        _host.WaitForPage("document.querySelector('[data-pointer=GAZE_POINTER]').getAttribute('aria-pressed') === 'true'");
        Assert.Equal("false", _host.Evaluate<string>("document.querySelector('[data-pointer=CONTROLLER_POINTER]').getAttribute('aria-pressed')"));
        Assert.Contains("head", _host.Texts("#steps dd").First());
        // Single also shows that the controller's earlier takeover did not make the page send this
        // message.
        Assert.Equal("""{"type":"SET_ACTIVE_POINTER","value":"GAZE_POINTER"}""", _host.Sent("SET_ACTIVE_POINTER").Single());
    }
}
