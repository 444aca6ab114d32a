namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>Without a hardware keyboard (F4 takes it away): an address typed on the on-screen keyboard.</summary>
public sealed class KeyboardlessJourneys : IDisposable
{
    // The keyboard opens below the window, lying as the window does; where the view ends before the
    // window's foot leaves room for it, it rises over the window's lower part so that it is all in view.
    private static readonly (int X, int Y) KeyQ = (348, 574);
    private static readonly (int X, int Y) SymbolsKey = (357, 685);
    private static readonly (int X, int Y) EnterKey = (913, 611);
    private static readonly (int X, int Y) ColonKey = (600, 648);
    private static readonly (int X, int Y) SlashKey = (713, 648);
    private static readonly (int X, int Y) DotKey = (770, 685);
    private static readonly int[] DigitKeyX = [844, 348, 403, 458, 513, 569, 624, 679, 734, 789];
    private const int DigitRowY = 574;

    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void Type_an_address_on_the_on_screen_keyboard()
    {
        var user = _user = User.Starts(_site, "keyboardless");
        user.Presses("F4");

        user.Clicks(User.AddressBar);
        user.Sees(f => User.IsPixel(f, KeyQ.X, KeyQ.Y, (240, 240, 240), 20), "the on-screen keyboard in view");

        user.RestsThePointer();
        user.Clicks(SymbolsKey);
        foreach (var key in _site.Typed("/"))
        {
            user.Clicks(KeyFor(key));
        }
        user.Clicks(EnterKey);
        user.Awaits(() => _site.RequestsFor("/") > 0, "the typed address is loaded");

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
