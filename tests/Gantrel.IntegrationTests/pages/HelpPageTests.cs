using Gantrel.IntegrationTests.support;

namespace Gantrel.IntegrationTests.pages;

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

        // A controller and a keyboard connect while the page is open.
        _host.Services.ConnectDevice(InputDeviceType.CONTROLLER_POINTER);
        _host.Services.ConnectDevice(InputDeviceType.HARDWARE_KEYBOARD);
        _host.WaitForPage("document.querySelectorAll('#devices li').length === 3", "the page showed the new devices");
        Assert.Equal(["Head gaze active pointer", "Controller", "Keyboard"], _host.Texts("#devices li"));
        Assert.Contains(_host.Texts("#steps dd"), text => text.Contains("type on your keyboard"));

        _host.Click("[data-pointer=CONTROLLER_POINTER]");

        _host.WaitUntil(() => _host.Services.ActivePointer == InputDeviceType.CONTROLLER_POINTER, "the app was asked to point with the controller");
        _host.WaitForPage("document.querySelector('[data-pointer=CONTROLLER_POINTER]').getAttribute('aria-pressed') === 'true'");
        Assert.Equal("false", _host.Evaluate("document.querySelector('[data-pointer=GAZE_POINTER]').getAttribute('aria-pressed')").Trim('"'));
        Assert.Contains("controller", _host.Texts("#steps dd").First());
        Assert.Equal("""{"type":"SET_ACTIVE_POINTER","value":"CONTROLLER_POINTER"}""", _host.Services.ReceivedOfType("SET_ACTIVE_POINTER").Single());
    }
}
