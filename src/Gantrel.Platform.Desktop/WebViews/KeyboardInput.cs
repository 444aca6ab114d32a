namespace Gantrel.DesktopPlatform.WebViews;

/// <summary>
/// What the web view's keyboard input means for the page: a chord name ("Enter", "shift+Tab", "cmd+a")
/// becomes a key press, anything else is text typed as it is.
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

    private static readonly Dictionary<string, string> ChordCommands = new(StringComparer.Ordinal)
    {
        ["cmd+a"] = "selectAll",
        ["cmd+c"] = "copy",
        ["cmd+x"] = "cut",
        ["cmd+v"] = "paste",
        ["cmd+z"] = "undo",
        ["cmd+y"] = "redo",
    };

    /// <summary>The key press for a chord or key name, or null when the input is text to type.</summary>
    public static KeyStroke? ToKeyStroke(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return null;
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
}
