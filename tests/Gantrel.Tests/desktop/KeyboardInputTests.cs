/*
 * Checks how an input string, either a chord name such as "cmd+a" or typed text, becomes a key
 * stroke with key, code, key code, modifiers, text and editing commands. KeyboardInput.ToKeyStroke
 * returns null when the string is no single key press, and the text is then to be inserted as it
 * is. Without further help a character is placed on the US layout; KeyMap.Typed can supply the
 * physical key instead. The stroke then builds separate parameters for key down and key up.
 */
namespace Gantrel.Tests.Desktop;

using Gantrel.Engine.Input;
using Gantrel.Input;
using Gantrel.Platform.Desktop.WebViews;

public sealed class KeyboardInputTests
{
    /// <summary>
    /// Modifiers are bits that add up: cmd is 2 and shift is 8, so "cmd+shift+g" gives 10. Shift
    /// turns a letter into its capital but leaves "[" as it is. Enter types "\r" with or without
    /// shift, but nothing with cmd. "cmd+ArrowUp" changes key altogether and becomes Home, still
    /// with modifier 2. A null key in a row means that no stroke is expected.
    /// </summary>
    [Theory]
    [InlineData("Enter", "Enter", "Enter", 13, 0, "\r", "")]
    [InlineData("shift+Enter", "Enter", "Enter", 13, 8, "\r", "")]
    [InlineData("cmd+Enter", "Enter", "Enter", 13, 2, null, "")]
    [InlineData("Backspace", "Backspace", "Backspace", 8, 0, null, "")]
    [InlineData("Tab", "Tab", "Tab", 9, 0, null, "")]
    [InlineData("shift+Tab", "Tab", "Tab", 9, 8, null, "")]
    [InlineData("Escape", "Escape", "Escape", 27, 0, null, "")]
    [InlineData("ArrowLeft", "ArrowLeft", "ArrowLeft", 37, 0, null, "")]
    [InlineData("ArrowUp", "ArrowUp", "ArrowUp", 38, 0, null, "")]
    [InlineData("ArrowRight", "ArrowRight", "ArrowRight", 39, 0, null, "")]
    [InlineData("ArrowDown", "ArrowDown", "ArrowDown", 40, 0, null, "")]
    [InlineData("cmd+ArrowUp", "Home", "Home", 36, 2, null, "")]
    [InlineData("cmd+ArrowDown", "End", "End", 35, 2, null, "")]
    [InlineData("cmd+a", "a", "KeyA", 65, 2, null, "selectAll")]
    [InlineData("cmd+c", "c", "KeyC", 67, 2, null, "copy")]
    [InlineData("cmd+x", "x", "KeyX", 88, 2, null, "cut")]
    [InlineData("cmd+v", "v", "KeyV", 86, 2, null, "paste")]
    [InlineData("cmd+t", "t", "KeyT", 84, 2, null, "")]
    [InlineData("cmd+shift+g", "G", "KeyG", 71, 10, null, "")]
    [InlineData("cmd+shift+[", "[", "BracketLeft", 219, 10, null, "")]
    [InlineData("cmd+b", "b", "KeyB", 66, 2, null, "")]
    [InlineData("cmd+shift+z", "Z", "KeyZ", 90, 10, null, "redo")]
    [InlineData("Home", "Home", "Home", 36, 0, null, "")]
    [InlineData("End", "End", "End", 35, 0, null, "")]
    [InlineData("PageUp", "PageUp", "PageUp", 33, 0, null, "")]
    [InlineData("PageDown", "PageDown", "PageDown", 34, 0, null, "")]
    [InlineData("Delete", "Delete", "Delete", 46, 0, null, "")]
    [InlineData("ctrl+tab", null, null, 0, 0, null, null)]
    public void ChordNamesBecomeKeyPresses(string chord, string? key, string? code, int keyCode, int modifiers, string? text, string? command)
    {
        var stroke = KeyboardInput.ToKeyStroke(chord);

        if (key == null)
        {
            // "tab" in lower case is no key name; the chord is typed as text rather than guessed at.
            Assert.Null(stroke);
            return;
        }
        Assert.NotNull(stroke);
        Assert.Equal((key, code, keyCode, modifiers, text), (stroke.Key, stroke.Code, stroke.KeyCode, stroke.Modifiers, stroke.Text));
        // An empty command in the row stands for an empty list, since a stroke without an editing
        // command has no entries rather than an empty one.
        Assert.Equal(command == "" ? Array.Empty<string>() : new[] { command! }, stroke.Commands);
    }

    /// <summary>
    /// Code and key code name the key, not the character: "!" is Digit1 with 49, the same as "1",
    /// and the 8 records the shift it takes on the US layout.
    /// </summary>
    [Theory]
    [InlineData("a", "KeyA", 65, 0)]
    [InlineData("Z", "KeyZ", 90, 8)]
    [InlineData("7", "Digit7", 55, 0)]
    [InlineData("!", "Digit1", 49, 8)]
    [InlineData(" ", "Space", 32, 0)]
    [InlineData("[", "BracketLeft", 219, 0)]
    [InlineData("-", "Minus", 189, 0)]
    [InlineData("+", "Equal", 187, 8)]
    [InlineData("?", "Slash", 191, 8)]
    [InlineData("\"", "Quote", 222, 8)]
    // Outside the layout: the text is kept, the key is unknown.
    [InlineData("é", "", 0, 0)]
    [InlineData("👍", "", 0, 0)]
    public void ATypedCharacterIsAKeyPressThatTypesIt(string typed, string code, int keyCode, int modifiers)
    {
        var stroke = KeyboardInput.ToKeyStroke(typed);

        Assert.NotNull(stroke);
        Assert.Equal((typed, code, keyCode, modifiers, typed), (stroke.Key, stroke.Code, stroke.KeyCode, stroke.Modifiers, stroke.Text));
        Assert.Empty(stroke.Commands);
        // "keyDown" with text is the press that also types: keydown, keypress and the text, once.
        Assert.Equal("keyDown", stroke.KeyDownParameters()["type"]);
        Assert.Equal(typed, stroke.KeyDownParameters()["text"]);
        Assert.Equal("keyUp", stroke.KeyUpParameters()["type"]);
    }

    /// <summary>
    /// One character here means one code point: the thumbs-up emoji above is a stroke although it
    /// takes two UTF-16 units, while "e" with a combining accent is two code points and is not.
    /// "a+b" has no modifier before the plus, and "shift+" has no key after it, so neither is read
    /// as a chord.
    /// </summary>
    [Theory]
    [InlineData("hello world")]
    [InlineData("e\u0301")]
    [InlineData("👩‍👩‍👧")]
    [InlineData("\t")]
    [InlineData("a+b")]
    [InlineData("shift+")]
    [InlineData("enter")]
    public void TextThatIsNoSingleKeyIsInsertedAsItIs(string input)
    {
        Assert.Null(KeyboardInput.ToKeyStroke(input));
    }

    [Fact]
    public void APressTypesItsTextOnlyOnTheWayDown()
    {
        var enter = KeyboardInput.ToKeyStroke("Enter")!;
        var selectAll = KeyboardInput.ToKeyStroke("cmd+a")!;

        Assert.Equal("keyDown", enter.KeyDownParameters()["type"]);
        Assert.Equal("\r", enter.KeyDownParameters()["text"]);
        Assert.False(enter.KeyUpParameters().ContainsKey("text"));
        // A stroke without text goes down as "rawKeyDown", so that it types nothing; its editing
        // command travels with the press.
        Assert.Equal("rawKeyDown", selectAll.KeyDownParameters()["type"]);
        Assert.Equal(new[] { "selectAll" }, selectAll.KeyDownParameters()["commands"]);
        Assert.Equal("keyUp", selectAll.KeyUpParameters()["type"]);
        Assert.Equal(65, selectAll.KeyUpParameters()["windowsVirtualKeyCode"]);
    }

    /// <summary>
    /// Code follows the physical key, while the key code follows the character when that is a plain
    /// letter: "z" on the US Y key gives KeyY with 90. Other characters take the key code of the
    /// key, so "ö" gives 186 and "@" on Q gives 81. Shift comes from the case of a letter and
    /// otherwise from shiftHeld, which is why "1" on Alpha1 with shift held gives 8.
    /// </summary>
    [Theory]
    // German: z and y trade places; the umlauts sit on the US punctuation keys.
    [InlineData("z", KeyCode.Y, false, "KeyY", 90, 0)]
    [InlineData("Z", KeyCode.Y, true, "KeyY", 90, 8)]
    [InlineData("y", KeyCode.Z, false, "KeyZ", 89, 0)]
    [InlineData("ö", KeyCode.Semicolon, false, "Semicolon", 186, 0)]
    [InlineData("Ö", KeyCode.Semicolon, true, "Semicolon", 186, 8)]
    // AltGr+Q types "@" on a German keyboard: AltGr is no Shift.
    [InlineData("@", KeyCode.Q, false, "KeyQ", 81, 0)]
    // French: a on the US q, and the digits with Shift on the number row.
    [InlineData("a", KeyCode.Q, false, "KeyQ", 65, 0)]
    [InlineData("q", KeyCode.A, false, "KeyA", 81, 0)]
    [InlineData("&", KeyCode.Alpha1, false, "Digit1", 49, 0)]
    [InlineData("1", KeyCode.Alpha1, true, "Digit1", 49, 8)]
    // Shift held for a capital is read from the letter, not from the key's state.
    [InlineData("a", KeyCode.A, true, "KeyA", 65, 0)]
    public void ACharacterTypedOnAKnownKeyIsTheLayoutsCharacterOnThatKey(string typed, KeyCode engineKey, bool shiftHeld, string code, int keyCode, int modifiers)
    {
        var typedKey = KeyMap.Typed(typed, engineKey, shiftHeld);

        var stroke = KeyboardInput.ToKeyStroke(typed, typedKey);

        Assert.NotNull(stroke);
        Assert.Equal((typed, code, keyCode, modifiers, typed), (stroke.Key, stroke.Code, stroke.KeyCode, stroke.Modifiers, stroke.Text));
        Assert.Empty(stroke.Commands);
    }

    [Fact]
    public void AKeyForOtherInputOrAnUnknownKeyIsNotTaken()
    {
        var z = KeyMap.Typed("z", KeyCode.Y, false);

        // The key stated for "z" says nothing about a chord handed on meanwhile.
        Assert.Equal("KeyC", KeyboardInput.ToKeyStroke("cmd+c", z)!.Code);
        // A modifier key or no key at all types no character, so there is no physical key to
        // state.
        Assert.Null(KeyMap.Typed("z", KeyCode.LeftShift, false));
        Assert.Null(KeyMap.Typed("z", KeyCode.None, false));
    }
}
