using Raylib_cs;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Input;

/// <summary>
/// Turns Raylib's keyboard into engine key events. Raylib queues presses but only knows releases by
/// polling, so a key pressed and released between two polls shows up in the queue while already up:
/// it still becomes a press followed by a release, which the engine holds for that one frame.
/// </summary>
internal sealed class KeyboardEvents
{
    private readonly HashSet<KeyboardKey> _held = new();
    private readonly List<char> _specials = new();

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

        // Raylib reports text and keys in separate queues, so the order between a typed letter and a
        // Backspace within one poll is lost; the system reads those two keys as key names anyway.
        foreach (var c in typed)
        {
            input.Enqueue(InputEvent.Typed(c));
        }
        foreach (var c in specials)
        {
            input.Enqueue(InputEvent.Typed(c));
        }
        specials.Clear();
    }
}
