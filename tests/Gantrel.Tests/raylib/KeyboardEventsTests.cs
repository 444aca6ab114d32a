/*
 * Checks how KeyboardEvents turns the raw Raylib key data of a frame into InputState, and how
 * KeyMap translates keys. The sets _down and _repeated play the keyboard and keep their content
 * until a test changes them, while pressed keys and typed text count for one call only. The Poll
 * helper passes all of it on and begins a frame, and the assertions then read that frame.
 */
using Raylib_cs;

namespace Gantrel.Tests.Raylib;

using Gantrel.Engine.Input;
using Gantrel.Engine.Raylib;

public sealed class KeyboardEventsTests
{
    private readonly KeyboardEvents _keyboard = new();
    private readonly InputState _input = new();
    private readonly HashSet<KeyboardKey> _down = new();
    private readonly HashSet<KeyboardKey> _repeated = new();

    /// <summary>
    /// Both Enter keys give Return. CapsLock and Menu give KeyCode.None instead of failing.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Return)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.Tab, KeyCode.Tab)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.LeftBracket, KeyCode.LeftBracket)]
    [InlineData(KeyboardKey.RightBracket, KeyCode.RightBracket)]
    [InlineData(KeyboardKey.Equal, KeyCode.Equals)]
    [InlineData(KeyboardKey.Minus, KeyCode.Minus)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Down, KeyCode.DownArrow)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.Right, KeyCode.RightArrow)]
    [InlineData(KeyboardKey.LeftControl, KeyCode.LeftControl)]
    [InlineData(KeyboardKey.RightControl, KeyCode.RightControl)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.RightShift, KeyCode.RightShift)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.CapsLock, KeyCode.None)]
    [InlineData(KeyboardKey.Menu, KeyCode.None)]
    public void RaylibKeysMapToEngineKeys(KeyboardKey raylibKey, KeyCode expected) =>
        Assert.Equal(expected, KeyMap.ToKeyCode(raylibKey));

    [Fact]
    public void OnlyTheTwoEnterKeysShareAnEngineKey()
    {
        // Groups the Raylib keys by their engine key and keeps groups of two or more. A second
        // shared engine key would make another group and fail Assert.Single, and so would two
        // mapped keys that both give None.
        var shared = KeyMap.MappedKeys.GroupBy(KeyMap.ToKeyCode).Where(g => g.Count() > 1).ToList();

        var group = Assert.Single(shared);
        Assert.Equal(KeyCode.Return, group.Key);
    }

    [Fact]
    public void AKeyPressedAndReleasedBetweenTwoPollsIsHeldForOneFrame()
    {
        // T is in the queue but not in _down, as when it was let go before the poll. The release
        // waits for the next frame, so code that asks GetKey once a frame doesn't miss the tap.
        Poll(pressed: [KeyboardKey.T]);

        Assert.True(_input.GetKeyDown(KeyCode.T));
        Assert.True(_input.GetKey(KeyCode.T));

        Poll();

        Assert.True(_input.GetKeyUp(KeyCode.T));
        Assert.False(_input.GetKey(KeyCode.T));
    }

    [Fact]
    public void AHeldKeyGoesDownOnceAndUpWhenItIsReleased()
    {
        _down.Add(KeyboardKey.LeftControl);
        Poll(pressed: [KeyboardKey.LeftControl]);
        Assert.True(_input.GetKeyDown(KeyCode.LeftControl));

        // The queue is empty now and only _down still has the key, which keeps it held without a
        // second press.
        Poll();
        Assert.True(_input.GetKey(KeyCode.LeftControl));
        Assert.False(_input.GetKeyDown(KeyCode.LeftControl));

        _down.Remove(KeyboardKey.LeftControl);
        Poll();
        Assert.True(_input.GetKeyUp(KeyCode.LeftControl));
    }

    [Fact]
    public void AKeyThatIsDownButMissingFromTheQueueStillGoesDown()
    {
        // Nothing is put in the queue, so the press can come only from asking whether the key is
        // down.
        _down.Add(KeyboardKey.R);

        Poll();

        Assert.True(_input.GetKeyDown(KeyCode.R));
    }

    [Fact]
    public void TypedTextComesFirstThenBackspaceAndReturnAsTheirCharacters()
    {
        // Backspace and Enter bring no typed text; their characters are appended after it. "hi"
        // thus becomes "hi\b\n".
        Poll(pressed: [KeyboardKey.H, KeyboardKey.I, KeyboardKey.Backspace, KeyboardKey.Enter], typed: "hi");

        Assert.Equal("hi\b\n", _input.InputString);
    }

    [Fact]
    public void AnAutoRepeatedBackspaceTypesItsCharacterAgain()
    {
        _down.Add(KeyboardKey.Backspace);
        Poll(pressed: [KeyboardKey.Backspace]);
        Assert.Equal("\b", _input.InputString);

        // The key never went up, so the repeat adds a character but no new key press.
        _repeated.Add(KeyboardKey.Backspace);
        Poll();
        Assert.Equal("\b", _input.InputString);
        Assert.False(_input.GetKeyDown(KeyCode.Backspace));
    }

    [Theory]
    [InlineData(KeyboardKey.Escape)]
    [InlineData(KeyboardKey.Tab)]
    [InlineData(KeyboardKey.Up)]
    public void KeysThatTypeNothingAddNoCharacter(KeyboardKey key)
    {
        Poll(pressed: [key]);

        Assert.Equal("", _input.InputString);
        Assert.True(_input.GetKeyDown(KeyMap.ToKeyCode(key)));
    }

    /// <summary>
    /// Each row holds the pressed keys, the typed text and the engine key expected for each
    /// character of InputString. Characters are UTF-16 units, so an emoji made of two surrogates
    /// needs two entries. In the last row Backspace adds its own character to "h", which makes two
    /// characters and two keys.
    /// </summary>
    public static TheoryData<KeyboardKey[], string, KeyCode[]> TypedCharactersAndTheirKeys => new()
    {
        // Raylib's keys are positions: a German keyboard types "z" on the key of the US "y", a French one "a" on the "q".
        { [KeyboardKey.Y], "z", [KeyCode.Y] },
        { [KeyboardKey.Q], "a", [KeyCode.Q] },
        { [KeyboardKey.Semicolon], "ö", [KeyCode.Semicolon] },
        { [KeyboardKey.Y, KeyboardKey.Z], "zy", [KeyCode.Y, KeyCode.Z] },
        // AltGr types no character of its own; a dead accent neither, until its letter comes.
        { [KeyboardKey.RightAlt, KeyboardKey.Q], "@", [KeyCode.Q] },
        { [KeyboardKey.Grave, KeyboardKey.E], "ê", [KeyCode.E] },
        // Both halves of an emoji come from the one key.
        { [KeyboardKey.E], "👍", [KeyCode.E, KeyCode.E] },
        // More characters than keys (an input method): no key is guessed.
        { [KeyboardKey.N, KeyboardKey.I], "日本語", [KeyCode.None, KeyCode.None, KeyCode.None] },
        { [KeyboardKey.H, KeyboardKey.Backspace], "h", [KeyCode.H, KeyCode.Backspace] },
    };

    [Theory]
    [MemberData(nameof(TypedCharactersAndTheirKeys))]
    public void EachTypedCharacterComesWithTheKeyThatTypedIt(KeyboardKey[] pressed, string typed, KeyCode[] expected)
    {
        Poll(pressed, typed);

        Assert.Equal(expected, _input.InputStringKeys);
    }

    [Fact]
    public void RepeatsOfAHeldKeyComeWithThatKey()
    {
        _down.Add(KeyboardKey.Y);
        Poll([KeyboardKey.Y], "z");
        _repeated.Add(KeyboardKey.Y);

        // The queue is empty, so the key can come only from the repeat set. One repeating key
        // accounts for both characters typed in this frame.
        Poll(typed: "zz");

        Assert.Equal("zz", _input.InputString);
        Assert.Equal([KeyCode.Y, KeyCode.Y], _input.InputStringKeys);
    }

    [Fact]
    public void WithControlHeldNoKeyIsTakenForACharacter()
    {
        // One pressed letter and one character would otherwise be paired as A. With Control down
        // the character gets KeyCode.None.
        _down.Add(KeyboardKey.LeftControl);

        Poll([KeyboardKey.LeftControl, KeyboardKey.A], "a");

        Assert.Equal([KeyCode.None], _input.InputStringKeys);
    }

    /// <summary>
    /// Plays one frame. BeginFrame has to come after the keyboard's Poll, because it makes the
    /// collected events visible to the getters. The sets are passed as live lookups, so a test
    /// changes the keyboard just by editing them between calls.
    /// </summary>
    private void Poll(KeyboardKey[]? pressed = null, string typed = "")
    {
        _keyboard.Poll(pressed ?? [], _down.Contains, _repeated.Contains, typed, _input);
        _input.BeginFrame();
    }
}
