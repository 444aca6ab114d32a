using System.Text;

namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// What the web view's keyboard input means for the page: a chord name ("Enter", "shift+Tab", "cmd+a")
/// or a single typed character becomes a key press, as a desktop keyboard with the US layout makes it;
/// longer text (dictation, pasted words) is inserted as it is.
/// </summary>
internal static class KeyboardInput
{
    private sealed record NamedKey(string Key, string Code, int KeyCode, string? Text = null);

    private static readonly Dictionary<string, NamedKey> NamedKeys = new(StringComparer.Ordinal)
    {
        ["Enter"] = new("Enter", "Enter", 13, "\r"),
        ["Backspace"] = new("Backspace", "Backspace", 8),
        ["Tab"] = new("Tab", "Tab", 9),
        ["Escape"] = new("Escape", "Escape", 27),
        ["ArrowLeft"] = new("ArrowLeft", "ArrowLeft", 37),
        ["ArrowUp"] = new("ArrowUp", "ArrowUp", 38),
        ["ArrowRight"] = new("ArrowRight", "ArrowRight", 39),
        ["ArrowDown"] = new("ArrowDown", "ArrowDown", 40),
        ["Delete"] = new("Delete", "Delete", 46),
        ["Home"] = new("Home", "Home", 36),
        ["End"] = new("End", "End", 35),
        ["PageUp"] = new("PageUp", "PageUp", 33),
        ["PageDown"] = new("PageDown", "PageDown", 34),
        ["["] = new("[", "BracketLeft", 219),
        ["]"] = new("]", "BracketRight", 221),
        ["="] = new("=", "Equal", 187),
        ["-"] = new("-", "Minus", 189),
    };

    private sealed record TypedKey(string Code, int KeyCode, bool Shift);

    private static readonly Dictionary<char, TypedKey> TypedKeys = BuildTypedKeys();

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
    public static KeyStroke? ToKeyStroke(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return null;
        }
        if (TypedCharacter(input) is { } typed)
        {
            return typed;
        }
        // The page is scrolled to its top or bottom the way a desktop keyboard does it: Ctrl+Home, Ctrl+End.
        if (input == "cmd+ArrowUp")
        {
            return new KeyStroke("Home", "Home", 36, KeyStroke.CTRL, null, Array.Empty<string>());
        }
        if (input == "cmd+ArrowDown")
        {
            return new KeyStroke("End", "End", 35, KeyStroke.CTRL, null, Array.Empty<string>());
        }
        if (NamedKeys.TryGetValue(input, out var plain) && input.Length > 1)
        {
            return new KeyStroke(plain.Key, plain.Code, plain.KeyCode, 0, plain.Text, Array.Empty<string>());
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
        var keyName = parts[^1];
        var commands = ChordCommands.TryGetValue(input, out var command) ? new[] { command } : Array.Empty<string>();
        if (NamedKeys.TryGetValue(keyName, out var named))
        {
            // Shift+Enter still breaks a line; a chord with Ctrl or Alt types nothing.
            var text = (modifiers & ~KeyStroke.SHIFT) == 0 ? named.Text : null;
            return new KeyStroke(named.Key, named.Code, named.KeyCode, modifiers, text, commands);
        }
        if (keyName.Length == 1 && char.IsAsciiLetterOrDigit(keyName[0]))
        {
            var c = keyName[0];
            var code = char.IsAsciiDigit(c) ? "Digit" + c : "Key" + char.ToUpperInvariant(c);
            var key = (modifiers & KeyStroke.SHIFT) != 0 ? char.ToUpperInvariant(c).ToString() : keyName;
            return new KeyStroke(key, code, char.ToUpperInvariant(c), modifiers, null, commands);
        }
        return null;
    }

    /// <summary>
    /// A single character typed as a key: the page sees keydown, keypress and keyup around the text,
    /// with Shift held for the characters that need it. Characters outside the layout keep their text
    /// but have no key code, as a key of another layout would.
    /// </summary>
    private static KeyStroke? TypedCharacter(string input)
    {
        if (input.Length == 1 && TypedKeys.TryGetValue(input[0], out var key))
        {
            return new KeyStroke(input, key.Code, key.KeyCode, key.Shift ? KeyStroke.SHIFT : 0, input, Array.Empty<string>());
        }
        // One code point, an emoji included; a longer cluster goes in as text.
        var isOneCodePoint = Rune.TryGetRuneAt(input, 0, out var rune) && rune.Utf16SequenceLength == input.Length;
        if (!isOneCodePoint || Rune.IsControl(rune) || Rune.IsWhiteSpace(rune))
        {
            return null;
        }
        return new KeyStroke(input, "", 0, 0, input, Array.Empty<string>());
    }

    private static Dictionary<char, TypedKey> BuildTypedKeys()
    {
        var keys = new Dictionary<char, TypedKey> { [' '] = new("Space", 32, false) };
        for (var c = 'a'; c <= 'z'; c++)
        {
            var upper = char.ToUpperInvariant(c);
            keys[c] = new("Key" + upper, upper, false);
            keys[upper] = new("Key" + upper, upper, true);
        }
        const string shiftedDigits = ")!@#$%^&*(";
        for (var d = 0; d <= 9; d++)
        {
            keys[(char)('0' + d)] = new("Digit" + d, '0' + d, false);
            keys[shiftedDigits[d]] = new("Digit" + d, '0' + d, true);
        }
        // Punctuation: the plain character, the shifted one, the key's code and Windows key code.
        foreach (var (plain, shifted, code, keyCode) in new[]
        {
            ('-', '_', "Minus", 189), ('=', '+', "Equal", 187), ('[', '{', "BracketLeft", 219), (']', '}', "BracketRight", 221),
            ('\\', '|', "Backslash", 220), (';', ':', "Semicolon", 186), ('\'', '"', "Quote", 222), (',', '<', "Comma", 188),
            ('.', '>', "Period", 190), ('/', '?', "Slash", 191), ('`', '~', "Backquote", 192),
        })
        {
            keys[plain] = new(code, keyCode, false);
            keys[shifted] = new(code, keyCode, true);
        }
        return keys;
    }
}
