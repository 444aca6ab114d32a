using Raylib_cs;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Input;

/// <summary>
/// Turns Raylib's keyboard into engine key events. Raylib queues presses but only knows releases by
/// polling, so a key pressed and released between two polls shows up in the queue while already up:
/// it still becomes a press followed by a release, which the engine holds for that one frame.
/// Each typed character is told with the physical key that typed it, which the keyboard layout
/// decides: Raylib's keys are positions on the keyboard, its characters what the layout makes of them.
/// </summary>
internal sealed class KeyboardEvents
{
    private readonly HashSet<KeyboardKey> _held = new();
    private readonly List<char> _specials = new();
    private readonly List<KeyboardKey> _typingKeys = new();

    /// <param name="pressed">Raylib's queue of keys pressed since the last poll, in order.</param>
    /// <param name="isDown">Whether a key is down now.</param>
    /// <param name="isRepeat">Whether the platform auto-repeated a key since the last poll.</param>
    /// <param name="typed">The characters typed since the last poll, in order.</param>
    public void Poll(
        IReadOnlyList<KeyboardKey> pressed,
        Func<KeyboardKey, bool> isDown,
        Func<KeyboardKey, bool> isRepeat,
        ReadOnlySpan<char> typed,
        InputState input)
    {
        var specials = _specials;
        specials.Clear();
        var typingKeys = _typingKeys;
        typingKeys.Clear();
        // With Control held a key types nothing, so it cannot be the key of a character.
        var control = isDown(KeyboardKey.LeftControl) || isDown(KeyboardKey.RightControl);
        for (var i = 0; i < pressed.Count; i++)
        {
            var key = pressed[i];
            if (KeyMap.ToKeyCode(key) == KeyCode.None)
            {
                continue;
            }
            if (_held.Add(key))
            {
                input.Enqueue(InputEvent.Down(KeyMap.ToKeyCode(key)));
            }
            if (KeyMap.TypedCharacter(key) is { } c)
            {
                specials.Add(c);
            }
            if (!control && TypesText(key))
            {
                typingKeys.Add(key);
            }
        }

        var mapped = KeyMap.MappedKeys;
        for (var i = 0; i < mapped.Count; i++)
        {
            var key = mapped[i];
            var down = isDown(key);
            if (down && _held.Add(key))
            {
                // More presses in one poll than Raylib's queue holds: the state still shows the key.
                input.Enqueue(InputEvent.Down(KeyMap.ToKeyCode(key)));
            }
            else if (!down && _held.Remove(key))
            {
                input.Enqueue(InputEvent.Up(KeyMap.ToKeyCode(key)));
            }
            if (down && isRepeat(key) && KeyMap.TypedCharacter(key) is { } repeated)
            {
                specials.Add(repeated);
            }
        }
        if (typingKeys.Count == 0 && !control)
        {
            // No new press: the characters are the repeats of a key held down.
            for (var i = 0; i < mapped.Count; i++)
            {
                if (TypesText(mapped[i]) && isDown(mapped[i]) && isRepeat(mapped[i]))
                {
                    typingKeys.Add(mapped[i]);
                }
            }
        }

        // Raylib reports text and keys in separate queues, so the order between a typed letter and a
        // Backspace within one poll is lost; the system reads those two keys as key names anyway.
        EnqueueTyped(typed, typingKeys, input);
        foreach (var c in specials)
        {
            input.Enqueue(InputEvent.Typed(c, c == '\b' ? KeyCode.Backspace : KeyCode.Return));
        }
        specials.Clear();
        typingKeys.Clear();
    }

    /// <summary>Keys that type a character on some layout: letters, digits, punctuation and Space.</summary>
    private static bool TypesText(KeyboardKey key) => (int)KeyMap.ToKeyCode(key) is >= 32 and < 127;

    /// <summary>
    /// Raylib gives keys and characters in two queues without saying which key typed what, so they
    /// are paired here: one character per key in order. A dead key (the accent before its letter)
    /// types nothing, so when there are fewer characters than keys they belong to the last keys;
    /// several characters from one key are its repeats. Characters that cannot be paired so are
    /// told without a key.
    /// </summary>
    private static void EnqueueTyped(ReadOnlySpan<char> typed, List<KeyboardKey> keys, InputState input)
    {
        var characters = 0;
        for (var i = 0; i < typed.Length; i++)
        {
            // The two halves of an emoji are one character of one key.
            if (!char.IsLowSurrogate(typed[i]))
            {
                characters++;
            }
        }
        var paired = keys.Count == 1 || (keys.Count > 0 && characters <= keys.Count);
        var index = -1;
        for (var i = 0; i < typed.Length; i++)
        {
            if (!char.IsLowSurrogate(typed[i]))
            {
                index++;
            }
            var key = !paired ? KeyCode.None
                : keys.Count == 1 ? KeyMap.ToKeyCode(keys[0])
                : KeyMap.ToKeyCode(keys[keys.Count - characters + index]);
            input.Enqueue(InputEvent.Typed(typed[i], key));
        }
    }
}
