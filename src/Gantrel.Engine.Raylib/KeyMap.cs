using Raylib_cs;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Input;

/// <summary>Which engine key each Raylib key is, and which keys also count as typed characters.</summary>
internal static class KeyMap
{
    private static readonly Dictionary<KeyboardKey, KeyCode> Keys = Build();
    private static readonly KeyboardKey[] Mapped = Keys.Keys.ToArray();

    /// <summary>Every Raylib key that has an engine key.</summary>
    public static IReadOnlyList<KeyboardKey> MappedKeys => Mapped;

    /// <summary>The engine key, or <see cref="KeyCode.None"/> for a key the engine does not know.</summary>
    public static KeyCode ToKeyCode(KeyboardKey key) => Keys.GetValueOrDefault(key, KeyCode.None);

    /// <summary>
    /// The character a key types although the platform's text input reports none for it: "\b" for
    /// Backspace and "\n" for Return, as the engine's typed text carries them; null for every other key.
    /// </summary>
    public static char? TypedCharacter(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => '\b',
        KeyboardKey.Enter or KeyboardKey.KpEnter => '\n',
        _ => null,
    };

    private static Dictionary<KeyboardKey, KeyCode> Build()
    {
        var keys = new Dictionary<KeyboardKey, KeyCode>();
        for (var i = 0; i < 26; i++)
        {
            keys[KeyboardKey.A + i] = KeyCode.A + i;
        }
        for (var i = 0; i < 10; i++)
        {
            keys[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
        }
        for (var i = 0; i < 12; i++)
        {
            keys[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        }
        keys[KeyboardKey.Space] = KeyCode.Space;
        keys[KeyboardKey.Apostrophe] = KeyCode.Quote;
        keys[KeyboardKey.Comma] = KeyCode.Comma;
        keys[KeyboardKey.Minus] = KeyCode.Minus;
        keys[KeyboardKey.Period] = KeyCode.Period;
        keys[KeyboardKey.Slash] = KeyCode.Slash;
        keys[KeyboardKey.Semicolon] = KeyCode.Semicolon;
        keys[KeyboardKey.Equal] = KeyCode.Equals;
        keys[KeyboardKey.LeftBracket] = KeyCode.LeftBracket;
        keys[KeyboardKey.Backslash] = KeyCode.Backslash;
        keys[KeyboardKey.RightBracket] = KeyCode.RightBracket;
        keys[KeyboardKey.Grave] = KeyCode.BackQuote;
        keys[KeyboardKey.Escape] = KeyCode.Escape;
        keys[KeyboardKey.Enter] = KeyCode.Return;
        // The keypad's Enter submits like Return; keeping it apart would make it a dead key in the browser.
        keys[KeyboardKey.KpEnter] = KeyCode.Return;
        keys[KeyboardKey.Tab] = KeyCode.Tab;
        keys[KeyboardKey.Backspace] = KeyCode.Backspace;
        keys[KeyboardKey.Insert] = KeyCode.Insert;
        keys[KeyboardKey.Delete] = KeyCode.Delete;
        keys[KeyboardKey.Right] = KeyCode.RightArrow;
        keys[KeyboardKey.Left] = KeyCode.LeftArrow;
        keys[KeyboardKey.Down] = KeyCode.DownArrow;
        keys[KeyboardKey.Up] = KeyCode.UpArrow;
        keys[KeyboardKey.PageUp] = KeyCode.PageUp;
        keys[KeyboardKey.PageDown] = KeyCode.PageDown;
        keys[KeyboardKey.Home] = KeyCode.Home;
        keys[KeyboardKey.End] = KeyCode.End;
        keys[KeyboardKey.Pause] = KeyCode.Pause;
        keys[KeyboardKey.LeftShift] = KeyCode.LeftShift;
        keys[KeyboardKey.RightShift] = KeyCode.RightShift;
        keys[KeyboardKey.LeftControl] = KeyCode.LeftControl;
        keys[KeyboardKey.RightControl] = KeyCode.RightControl;
        keys[KeyboardKey.LeftAlt] = KeyCode.LeftAlt;
        keys[KeyboardKey.RightAlt] = KeyCode.RightAlt;
        keys[KeyboardKey.LeftSuper] = KeyCode.LeftCommand;
        keys[KeyboardKey.RightSuper] = KeyCode.RightCommand;
        return keys;
    }
}
