using System.Collections.Frozen;

namespace Gantrel.Input;

using Gantrel.Engine.Input;

/// <summary>
/// The keyboard's keys, one table for all who name them: the chord detector's key names, the typed
/// keys that the hardware keyboard hands on, and the key events the desktop web view gives a page.
/// </summary>
public static class KeyMap
{
    private static readonly MappedKey[] Keys = Build();

    private static readonly FrozenDictionary<KeyCode, MappedKey> ByEngineKey = Keys.ToFrozenDictionary(k => k.EngineKey);

    private static readonly FrozenDictionary<string, MappedKey> ByChordName = Keys.ToFrozenDictionary(k => k.ChordName, StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, (MappedKey Key, bool Shift)> ByUsCharacter = BuildUsCharacters();

    /// <summary>Every mapped key, once.</summary>
    public static IReadOnlyList<MappedKey> All => Keys;

    /// <summary>The key the engine reports as this one; null for keys no chord or page uses (modifiers, the keypad).</summary>
    public static MappedKey? Find(KeyCode engineKey) => ByEngineKey.GetValueOrDefault(engineKey);

    /// <summary>The key a chord names as its last part: "a", "Enter", "[", "ArrowUp".</summary>
    public static MappedKey? FindByChordName(string chordName) => ByChordName.GetValueOrDefault(chordName);

    /// <summary>
    /// The key that types the character with the US layout, and whether Shift is needed for it: the
    /// guess for text whose key is not known (the on-screen keyboard, dictation).
    /// </summary>
    public static (MappedKey Key, bool Shift)? FindByUsCharacter(string character) =>
        ByUsCharacter.TryGetValue(character, out var found) ? found : null;

    /// <summary>
    /// The key press a page should see for a character typed on a physical key, whatever the layout:
    /// the character as its key value and text, the key's own code, the Windows key code of the
    /// character's letter or digit (of the key, for other characters), and Shift as the letter's
    /// case says, or as the keyboard's Shift was held.
    /// </summary>
    public static PageKey? Typed(string text, KeyCode engineKey, bool shiftHeld)
    {
        if (string.IsNullOrEmpty(text) || Find(engineKey) is not { } key)
        {
            return null;
        }
        var first = text[0];
        var keyCode = char.IsAsciiLetter(first) || char.IsAsciiDigit(first) ? char.ToUpperInvariant(first) : key.WindowsKeyCode;
        var shift = char.IsLetter(first) && text.Length == 1 && char.ToUpperInvariant(first) != char.ToLowerInvariant(first)
            ? char.IsUpper(first)
            : shiftHeld;
        return new PageKey(text, key.Code, keyCode, shift, text);
    }

    private static MappedKey[] Build()
    {
        var keys = new List<MappedKey>();
        for (var c = 'a'; c <= 'z'; c++)
        {
            var upper = char.ToUpperInvariant(c);
            keys.Add(new(KeyCode.A + (c - 'a'), c.ToString(), "Key" + upper, upper, c.ToString(), upper.ToString()));
        }
        const string shiftedDigits = ")!@#$%^&*(";
        for (var d = 0; d <= 9; d++)
        {
            var digit = (char)('0' + d);
            keys.Add(new(KeyCode.Alpha0 + d, digit.ToString(), "Digit" + digit, digit, digit.ToString(), shiftedDigits[d].ToString()));
        }
        keys.AddRange(
        [
            new(KeyCode.Space, " ", "Space", 32, " ", " "),
            new(KeyCode.Minus, "-", "Minus", 189, "-", "_"),
            new(KeyCode.Equals, "=", "Equal", 187, "=", "+"),
            new(KeyCode.LeftBracket, "[", "BracketLeft", 219, "[", "{"),
            new(KeyCode.RightBracket, "]", "BracketRight", 221, "]", "}"),
            new(KeyCode.Backslash, "\\", "Backslash", 220, "\\", "|"),
            new(KeyCode.Semicolon, ";", "Semicolon", 186, ";", ":"),
            new(KeyCode.Quote, "'", "Quote", 222, "'", "\""),
            new(KeyCode.Comma, ",", "Comma", 188, ",", "<"),
            new(KeyCode.Period, ".", "Period", 190, ".", ">"),
            new(KeyCode.Slash, "/", "Slash", 191, "/", "?"),
            new(KeyCode.BackQuote, "`", "Backquote", 192, "`", "~"),
            new(KeyCode.Return, Shortcut.Enter, "Enter", 13, "Enter"),
            new(KeyCode.Backspace, Shortcut.Backspace, "Backspace", 8, "Backspace"),
            new(KeyCode.Tab, Shortcut.Tab, "Tab", 9, "Tab"),
            new(KeyCode.Escape, Shortcut.Escape, "Escape", 27, "Escape"),
            new(KeyCode.LeftArrow, Shortcut.ArrowLeft, "ArrowLeft", 37, "ArrowLeft"),
            new(KeyCode.UpArrow, Shortcut.ArrowUp, "ArrowUp", 38, "ArrowUp"),
            new(KeyCode.RightArrow, Shortcut.ArrowRight, "ArrowRight", 39, "ArrowRight"),
            new(KeyCode.DownArrow, Shortcut.ArrowDown, "ArrowDown", 40, "ArrowDown"),
            new(KeyCode.Delete, Shortcut.Delete, "Delete", 46, "Delete"),
            new(KeyCode.Home, Shortcut.Home, "Home", 36, "Home"),
            new(KeyCode.End, Shortcut.End, "End", 35, "End"),
            new(KeyCode.PageUp, Shortcut.PageUp, "PageUp", 33, "PageUp"),
            new(KeyCode.PageDown, Shortcut.PageDown, "PageDown", 34, "PageDown"),
            new(KeyCode.Insert, "Insert", "Insert", 45, "Insert"),
        ]);
        for (var f = 1; f <= 12; f++)
        {
            keys.Add(new(KeyCode.F1 + (f - 1), "F" + f, "F" + f, 111 + f, "F" + f));
        }
        return keys.ToArray();
    }

    private static FrozenDictionary<string, (MappedKey Key, bool Shift)> BuildUsCharacters()
    {
        var characters = new Dictionary<string, (MappedKey, bool)>(StringComparer.Ordinal);
        foreach (var key in Keys.Where(k => k.UsShiftedKey != null))
        {
            characters[key.UsKey] = (key, false);
            characters.TryAdd(key.UsShiftedKey!, (key, true));
        }
        return characters.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
