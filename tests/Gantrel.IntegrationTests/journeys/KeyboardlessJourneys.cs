namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>Without a hardware keyboard (F4 takes it away): an address typed on the on-screen keyboard.</summary>
public sealed class KeyboardlessJourneys : IDisposable
{
    // The keyboard opens below the window, lying as the window does; with the head turned down by 20°
    // it is all in view (seen from above, smaller), here.
    private static readonly (int X, int Y) KeyQ = (410, 647);
    private static readonly (int X, int Y) SymbolsKey = (469, 537);
    private static readonly (int X, int Y) EnterKey = (814, 500);
    private static readonly (int X, int Y) ColonKey = (615, 519);
    private static readonly (int X, int Y) SlashKey = (683, 519);
    private static readonly (int X, int Y) DotKey = (718, 537);
    private static readonly int[] DigitKeyX = [772, 451, 487, 522, 558, 594, 629, 665, 701, 737];
    private const int DigitRowY = 481;
    private static readonly (int X, int Y) HeadUp = (640, 300);
    private static readonly (int X, int Y) HeadDown = (640, 400);

    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void Type_an_address_on_the_on_screen_keyboard()
    {
        var user = _user = User.Starts(_site, "keyboardless");
        user.Presses("F4");

        user.Clicks(User.AddressBar);
        user.Sees(f => User.IsPixel(f, KeyQ.X, KeyQ.Y, (240, 240, 240), 20), "the on-screen keyboard below the window");

        user.TurnsHead(HeadUp, HeadDown);
        user.RestsThePointer();
        user.Clicks(SymbolsKey);
        foreach (var key in _site.Typed("/"))
        {
            user.Clicks(KeyFor(key));
        }
        user.Clicks(EnterKey);
        user.Awaits(() => _site.RequestsFor("/") > 0, "the typed address is loaded");

        user.TurnsHead(HeadDown, HeadUp);
        user.RestsThePointer();
        user.SeesPage(JourneySite.StartColour, "the page at the typed address");
        Assert.Contains(user.StoredHistory(), r => r.Url == _site.Url("/"));
    }

    private static (int X, int Y) KeyFor(char key) => key switch
    {
        >= '0' and <= '9' => (DigitKeyX[key - '0'], DigitRowY),
        '.' => DotKey,
        ':' => ColonKey,
        '/' => SlashKey,
        _ => throw new ArgumentException($"No key for '{key}' on the symbols layer.", nameof(key)),
    };

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
