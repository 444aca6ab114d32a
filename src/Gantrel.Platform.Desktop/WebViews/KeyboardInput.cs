using System.Text;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Input;

/// <summary>
/// What the web view's keyboard input means for the page: a chord name ("Enter", "shift+Tab", "cmd+a")
/// or a single typed character becomes a key press; longer text (dictation, pasted words) is inserted
/// as it is. A character typed on a hardware key comes with that key and reaches the page as the
/// layout made it, with the key's own code; a character without one (the on-screen keyboard) is
/// pressed on the key that types it with the US layout.
/// </summary>
internal static class KeyboardInput
{
    private static readonly Dictionary<string, string> ChordCommands = new(StringComparer.Ordinal)
    {
        ["cmd+a"] = "selectAll",
        ["cmd+c"] = "copy",
        ["cmd+x"] = "cut",
        ["cmd+v"] = "paste",
        ["cmd+z"] = "undo",
        ["cmd+y"] = "redo",
        ["cmd+shift+z"] = "redo",
    };

    /// <summary>The key press for a chord, a key name or one typed character; null when the input is text to insert.</summary>
    /// <param name="typedKey">the physical key that typed the input, where the keyboard told it</param>
    public static KeyStroke? ToKeyStroke(string? input, PageKey? typedKey = null)
    {
        if (string.IsNullOrEmpty(input))
        {
            return null;
        }
        if (typedKey != null && typedKey.Text == input)
        {
            return new KeyStroke(typedKey.Key, typedKey.Code, typedKey.KeyCode, typedKey.Shift ? KeyStroke.SHIFT : 0, typedKey.Text, Array.Empty<string>());
        }
        if (TypedCharacter(input) is { } typed)
        {
            return typed;
        }
        // The page is scrolled to its top or bottom the way a desktop keyboard does it: Ctrl+Home, Ctrl+End.
        if (input == "cmd+ArrowUp")
        {
            return Press(KeyMap.FindByChordName(Shortcut.Home)!, KeyStroke.CTRL, null, Array.Empty<string>());
        }
        if (input == "cmd+ArrowDown")
        {
            return Press(KeyMap.FindByChordName(Shortcut.End)!, KeyStroke.CTRL, null, Array.Empty<string>());
        }
        if (input.Length > 1 && KeyMap.FindByChordName(input) is { UsShiftedKey: null } plain)
        {
            return Press(plain, 0, plain.UsText, Array.Empty<string>());
        }
        var parts = input.Split('+');
        if (parts.Length < 2 || parts[^1].Length == 0)
        {
            return null;
        }
        var modifiers = 0;
        foreach (var part in parts[..^1])
        {
            var bit = part switch
            {
                "cmd" or "ctrl" => KeyStroke.CTRL,
                "shift" => KeyStroke.SHIFT,
                "alt" => KeyStroke.ALT,
                "meta" => KeyStroke.META,
                _ => -1,
            };
            if (bit < 0)
            {
                return null;
            }
            modifiers |= bit;
        }
        if (KeyMap.FindByChordName(parts[^1]) is not { } named || named.ChordName == " ")
        {
            return null;
        }
        var commands = ChordCommands.TryGetValue(input, out var command) ? new[] { command } : Array.Empty<string>();
        if (named.UsShiftedKey == null)
        {
            // Shift+Enter still breaks a line; a chord with Ctrl or Alt types nothing.
            var text = (modifiers & ~KeyStroke.SHIFT) == 0 ? named.UsText : null;
            return Press(named, modifiers, text, commands);
        }
        // A chord with a character key types nothing; with Shift a letter is named in upper case.
        var key = (modifiers & KeyStroke.SHIFT) != 0 && char.IsAsciiLetter(named.UsKey[0]) ? named.UsShiftedKey : named.UsKey;
        return new KeyStroke(key, named.Code, named.WindowsKeyCode, modifiers, null, commands);
    }

    private static KeyStroke Press(MappedKey key, int modifiers, string? text, IReadOnlyList<string> commands) =>
        new(key.UsKey, key.Code, key.WindowsKeyCode, modifiers, text, commands);

    /// <summary>
    /// A single character typed as a key: the page sees keydown, keypress and keyup around the text,
    /// with Shift held for the characters that need it. Characters outside the layout keep their text
    /// but have no key code, as a key of another layout would.
    /// </summary>
    private static KeyStroke? TypedCharacter(string input)
    {
        if (KeyMap.FindByUsCharacter(input) is { } found)
        {
            return new KeyStroke(input, found.Key.Code, found.Key.WindowsKeyCode, found.Shift ? KeyStroke.SHIFT : 0, input, Array.Empty<string>());
        }
        // One code point, an emoji included; a longer cluster goes in as text.
        var isOneCodePoint = Rune.TryGetRuneAt(input, 0, out var rune) && rune.Utf16SequenceLength == input.Length;
        if (!isOneCodePoint || Rune.IsControl(rune) || Rune.IsWhiteSpace(rune))
        {
            return null;
        }
        return new KeyStroke(input, "", 0, 0, input, Array.Empty<string>());
    }
}
