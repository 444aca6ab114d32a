/*
 * Compares the exact key events a page receives with the ones expected for typed characters,
 * foreign layouts, chords and page keys. The constructor loads a page whose script writes events
 * into a log, so each test starts with that page open. The tests that compare the log from the
 * start focus the field, empty the log, send their keys and wait for the last keyup before reading
 * it. Type feeds raw engine events through a keyboard component; the other tests hand strings
 * straight to the view.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Keyboards;

/// <summary>Keys reach a page as a desktop browser delivers them: keydown, keypress and keyup around the text.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class KeyEventTests : IDisposable
{
    // Records every key event and every input and scroll, at the window before the page's elements see them.
    private const string RECORDER = """
        <style>body{margin:0;font:20px monospace} #field{position:absolute;left:20px;top:20px;width:400px;height:40px;font:20px monospace}</style>
        <input id="field"><div style="height:6000px"></div><p>bottom</p>
        <script>
        window.events = [];
        for (const type of ['keydown', 'keypress', 'keyup']) {
          addEventListener(type, (e) => events.push([type, e.key, e.code, e.keyCode, e.shiftKey, e.ctrlKey].join(' ')), true);
        }
        addEventListener('input', (e) => events.push('input ' + e.inputType + ' ' + e.data), true);
        addEventListener('scroll', () => { if (events[events.length - 1] !== 'scroll') events.push('scroll'); });
        </script>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public KeyEventTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
        _browser.Server.AddPage("/keys/recorder.html", RECORDER);
        _view.Load(_browser.Server.Url("/keys/recorder.html"));
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void TypedCharactersArePressedAndTypedOnce()
    {
        // The field covers x from 20 to 420 and y from 20 to 60, so this point lies inside it. The
        // focus is awaited because keys sent too early would go to the body.
        _view.View.Click(100, 40);
        _view.WaitForPage("document.activeElement.id === 'field'");
        // Starts the log afresh, so that index 0 is the first key's event.
        _view.Evaluate("events.length = 0");

        foreach (var input in new[] { "a", "A", "!", " ", "é", "👍" })
        {
            _view.View.HandleKeyboardInput(input);
        }

        // Keyup is the last event of a key, so six of them mean that the log is complete.
        _view.WaitForPage("events.filter((e) => e.startsWith('keyup')).length === 6", "six keys went up");
        Assert.Equal("aA! é👍", _view.Evaluate<string>("document.getElementById('field').value"));
        // An entry reads type, key, code, keyCode, shift, ctrl. On keydown and keyup the keyCode
        // names the key (65 for a and A); on keypress it is the character (97 for a). A character
        // without a key on the US layout has an empty code, hence the two spaces, and keyCode 0.
        // The thumb's 55357 is the first half of its surrogate pair, yet it makes only one input
        // event.
        Assert.Equal(new[]
        {
            "keydown a KeyA 65 false false", "keypress a KeyA 97 false false", "input insertText a", "keyup a KeyA 65 false false",
            "keydown A KeyA 65 true false", "keypress A KeyA 65 true false", "input insertText A", "keyup A KeyA 65 true false",
            "keydown ! Digit1 49 true false", "keypress ! Digit1 33 true false", "input insertText !", "keyup ! Digit1 49 true false",
            "keydown   Space 32 false false", "keypress   Space 32 false false", "input insertText  ", "keyup   Space 32 false false",
            "keydown é  0 false false", "keypress é  233 false false", "input insertText é", "keyup é  0 false false",
            "keydown 👍  0 false false", "keypress 👍  55357 false false", "input insertText 👍", "keyup 👍  0 false false",
        }, _view.Evaluate<string[]>("events"));
    }

    [ChromiumFact]
    public void KeysOfAnotherLayoutReachThePageAsThatLayoutTypesThem()
    {
        // The hardware keyboard hands on what the engine saw: a German keyboard types "z" on the key
        // where the US one has "y", "ö" on the US ";", and "@" with AltGr on the "q"; a French one types "a" on the "q".
        var keyboard = new SceneObject("AndroidKeyboardInput").AddComponent<AndroidKeyboardInput>();
        // Passes on the strings the component makes of the engine's events, so the route from
        // engine key to page event is tested as a whole.
        keyboard.InputReceived += (_, e) => _view.View.HandleKeyboardInput(e.Value);
        _view.View.Click(100, 40);
        _view.WaitForPage("document.activeElement.id === 'field'");
        _view.Evaluate("events.length = 0");

        // Each entry gives the character the layout types, the key at that position on a US
        // keyboard and the modifier held.
        foreach (var (character, key, modifier) in new[]
        {
            ('z', KeyCode.Y, KeyCode.None), ('Z', KeyCode.Y, KeyCode.LeftShift), ('ö', KeyCode.Semicolon, KeyCode.None),
            ('@', KeyCode.Q, KeyCode.RightAlt), ('a', KeyCode.Q, KeyCode.None),
        })
        {
            Type(character, key, modifier);
        }

        _view.WaitForPage("events.filter((e) => e.startsWith('keyup')).length === 5", "five keys went up");
        Assert.Equal("zZö@a", _view.Evaluate<string>("document.getElementById('field').value"));
        // The code stays with the position while key and keyCode follow the layout: z on the US Y
        // key gives KeyY with 90. For ö the keyCode is that of the position, 186. AltGr shows
        // neither as shift nor as ctrl, so @ arrives as plain text and not as a chord.
        Assert.Equal(new[]
        {
            "keydown z KeyY 90 false false", "keypress z KeyY 122 false false", "input insertText z", "keyup z KeyY 90 false false",
            "keydown Z KeyY 90 true false", "keypress Z KeyY 90 true false", "input insertText Z", "keyup Z KeyY 90 true false",
            "keydown ö Semicolon 186 false false", "keypress ö Semicolon 246 false false", "input insertText ö", "keyup ö Semicolon 186 false false",
            "keydown @ KeyQ 81 false false", "keypress @ KeyQ 64 false false", "input insertText @", "keyup @ KeyQ 81 false false",
            "keydown a KeyQ 65 false false", "keypress a KeyQ 97 false false", "input insertText a", "keyup a KeyQ 65 false false",
        }, _view.Evaluate<string[]>("events"));
    }

    /// <summary>One key pressed and released as the engine's backend reports it, a frame each way.</summary>
    private void Type(char character, KeyCode key, KeyCode modifier)
    {
        // The modifier goes down before the key and up after it, so it is held for the whole
        // stroke. The Typed event carries the layout's character, which the key code alone can't
        // tell.
        var input = _view.Engine.Input;
        if (modifier != KeyCode.None)
        {
            input.Enqueue(InputEvent.Down(modifier));
        }
        input.Enqueue(InputEvent.Down(key));
        input.Enqueue(InputEvent.Typed(character, key));
        // The press gets its own frame; with the release queued in the same one, both would be
        // seen together.
        _view.Engine.Step();
        input.Enqueue(InputEvent.Up(key));
        if (modifier != KeyCode.None)
        {
            input.Enqueue(InputEvent.Up(modifier));
        }
        _view.Engine.Step();
        _view.Engine.Step();
    }

    [ChromiumFact]
    public void ACtrlChordOfThePageIsAKeyWithCtrlThatTypesNothing()
    {
        _view.View.Click(100, 40);
        _view.WaitForPage("document.activeElement.id === 'field'");
        _view.Evaluate("events.length = 0");

        _view.View.HandleKeyboardInput("cmd+b");
        // A plain letter after the chord marks the end: once its keyup is logged, the chord has
        // been dealt with.
        _view.View.HandleKeyboardInput("x");

        _view.WaitForPage("events.some((e) => e.startsWith('keyup x'))");
        // The chord's cmd arrives as ctrl, and between its keydown and keyup there is neither a
        // keypress nor an input. A typed b would also make the field read "bx".
        Assert.Equal(new[] { "keydown b KeyB 66 false true", "keyup b KeyB 66 false true" }, _view.Evaluate<string[]>("events").Take(2));
        Assert.Equal("x", _view.Evaluate<string>("document.getElementById('field').value"));
    }

    [ChromiumFact]
    public void PageKeysScrollThePage()
    {
        // With the page focused, not the field.
        _view.View.Click(600, 300);

        _view.View.HandleKeyboardInput("End");
        _view.WaitForPage("Math.ceil(scrollY + innerHeight) >= document.documentElement.scrollHeight", "End went to the bottom");
        _view.View.HandleKeyboardInput("Home");
        _view.WaitForPage("scrollY === 0", "Home went to the top");
        _view.View.HandleKeyboardInput("PageDown");
        _view.WaitForPage("scrollY > innerHeight / 2", "PageDown went down by about a page");
        // The position after PageDown is the base for the next two checks: Space must get more
        // than 100 pixels beyond it, and PageUp must come back below that mark.
        var afterPageDown = _view.Evaluate<double>("scrollY");
        _view.View.HandleKeyboardInput(" ");
        _view.WaitForPage($"scrollY > {afterPageDown + 100}", "Space went down by another page");
        _view.View.HandleKeyboardInput("PageUp");
        _view.WaitForPage($"scrollY < {afterPageDown + 100}", "PageUp went back up");
        // Space would have typed a character had the field been focused, so the absence of input
        // events shows that it only scrolled.
        Assert.DoesNotContain(_view.Evaluate<string[]>("events"), e => e.StartsWith("input", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here Home and End move the caret instead: X lands before "abc" and Y after it. Delete after
    /// Home removes the a. One undo takes back both letters, typed without a pause.
    /// </summary>
    [ChromiumTheory]
    [InlineData("a|b|c|Home|X", "Xabc")]
    [InlineData("a|b|c|Home|End|Y", "abcY")]
    [InlineData("a|b|c|Home|Delete", "bc")]
    [InlineData("a|b|cmd+z", "")]
    public void PageKeysEditTheFocusedField(string inputs, string expected)
    {
        _view.View.Click(100, 40);
        _view.WaitForPage("document.activeElement.id === 'field'");

        foreach (var input in inputs.Split('|'))
        {
            _view.View.HandleKeyboardInput(input);
        }

        _view.WaitForPage($"document.getElementById('field').value === {System.Text.Json.JsonSerializer.Serialize(expected)}", $"the field reads {expected}");
        // The page is over 6000px high and could scroll, so 0 shows that the field kept Home and
        // End to itself.
        Assert.Equal(0, _view.Evaluate<double>("scrollY"));
    }
}
