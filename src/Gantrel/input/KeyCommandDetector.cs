namespace Gantrel.Input;

using Gantrel.Engine.Input;

/// <summary>
/// Turns the key state of a frame into at most one chord name, with auto-repeat: arrows repeat from
/// the first frame, every other chord reports once and repeats after being held for a second.
/// </summary>
public sealed class KeyCommandDetector
{
    public static readonly IReadOnlyList<KeyCode> CONTROL_KEY_CODES =
        Array.AsReadOnly(new[] { KeyCode.LeftControl, KeyCode.RightControl });

    /// <summary>Return, and the line feed that some Bluetooth keyboards send for it.</summary>
    public static readonly IReadOnlyList<KeyCode> ENTER_KEY_CODES =
        Array.AsReadOnly(new[] { KeyCode.Return, AndroidInput.BLUETOOTH_RETURN });

    public static readonly IReadOnlyList<KeyCode> SHIFT_KEY_CODES =
        Array.AsReadOnly(new[] { KeyCode.LeftShift, KeyCode.RightShift });

    // The order is the tie-break between chords of equal complexity.
    private readonly List<KeyCommand> _keyCommands = new List<KeyCommand>
    {
        new KeyCommand(Shortcut.ArrowUp, KeyCode.UpArrow, true),
        new KeyCommand(Shortcut.Cmd_ArrowUp, CONTROL_KEY_CODES, KeyCode.UpArrow),
        new KeyCommand(Shortcut.ArrowDown, KeyCode.DownArrow, true),
        new KeyCommand(Shortcut.Cmd_ArrowDown, CONTROL_KEY_CODES, KeyCode.DownArrow),
        new KeyCommand(Shortcut.ArrowRight, KeyCode.RightArrow, true),
        new KeyCommand(Shortcut.ArrowLeft, KeyCode.LeftArrow, true),
        new KeyCommand(Shortcut.Backspace, KeyCode.Backspace),
        new KeyCommand(Shortcut.Enter, ENTER_KEY_CODES),
        new KeyCommand(Shortcut.Tab, KeyCode.Tab),
        new KeyCommand(Shortcut.Shift_Tab, SHIFT_KEY_CODES, KeyCode.Tab),
        new KeyCommand(Shortcut.Shift_Enter, SHIFT_KEY_CODES, ENTER_KEY_CODES),
        new KeyCommand(Shortcut.Cmd_Enter, CONTROL_KEY_CODES, ENTER_KEY_CODES),
        new KeyCommand(Shortcut.Cmd_T, CONTROL_KEY_CODES, KeyCode.T),
        new KeyCommand(Shortcut.Cmd_N, CONTROL_KEY_CODES, KeyCode.N),
        new KeyCommand(Shortcut.Cmd_W, CONTROL_KEY_CODES, KeyCode.W),
        new KeyCommand(Shortcut.Cmd_R, CONTROL_KEY_CODES, KeyCode.R),
        new KeyCommand(Shortcut.F5, KeyCode.F5),
        new KeyCommand(Shortcut.Cmd_L, CONTROL_KEY_CODES, KeyCode.L),
        new KeyCommand(Shortcut.Cmd_C, CONTROL_KEY_CODES, KeyCode.C),
        new KeyCommand(Shortcut.Cmd_X, CONTROL_KEY_CODES, KeyCode.X),
        new KeyCommand(Shortcut.Cmd_V, CONTROL_KEY_CODES, KeyCode.V),
        new KeyCommand(Shortcut.Cmd_A, CONTROL_KEY_CODES, KeyCode.A),
        new KeyCommand(Shortcut.Ctrl_H, CONTROL_KEY_CODES, KeyCode.H),
        new KeyCommand(Shortcut.Cmd_LeftBracket, CONTROL_KEY_CODES, KeyCode.LeftBracket),
        new KeyCommand(Shortcut.Cmd_RightBracket, CONTROL_KEY_CODES, KeyCode.RightBracket),
        new KeyCommand(Shortcut.Cmd_Shift_LeftBracket, CONTROL_KEY_CODES, SHIFT_KEY_CODES, KeyCode.LeftBracket),
        new KeyCommand(Shortcut.Cmd_Shift_RightBracket, CONTROL_KEY_CODES, SHIFT_KEY_CODES, KeyCode.RightBracket),
        new KeyCommand(Shortcut.Ctrl_Shift_Tab, CONTROL_KEY_CODES, SHIFT_KEY_CODES, KeyCode.Tab),
        new KeyCommand(Shortcut.Ctrl_Tab, CONTROL_KEY_CODES, KeyCode.Tab),
        new KeyCommand(Shortcut.Cmd_Shift_Plus, CONTROL_KEY_CODES, SHIFT_KEY_CODES, KeyCode.Equals),
        new KeyCommand(Shortcut.Cmd_Shift_Minus, CONTROL_KEY_CODES, SHIFT_KEY_CODES, KeyCode.Minus),
        new KeyCommand(Shortcut.Cmd_Plus, CONTROL_KEY_CODES, KeyCode.Equals),
        new KeyCommand(Shortcut.Cmd_Minus, CONTROL_KEY_CODES, KeyCode.Minus),
        new KeyCommand(Shortcut.Cmd_Zero, CONTROL_KEY_CODES, KeyCode.Alpha0),
        new KeyCommand(Shortcut.Cmd_F, CONTROL_KEY_CODES, KeyCode.F),
        new KeyCommand(Shortcut.Escape, KeyCode.Escape),
        new KeyCommand(Shortcut.Cmd_Shift_G, CONTROL_KEY_CODES, SHIFT_KEY_CODES, KeyCode.G),
    }.Concat(PageKeyCommands()).ToList();

    /// <summary>
    /// Ctrl with a letter that no browser chord uses, with or without Shift: such chords belong to the
    /// page (bold, undo, redo, its own shortcuts). Ctrl+Y is left out: it stands for the history.
    /// </summary>
    public const string PAGE_CHORD_LETTERS = "bdegijkmopqsuz";

    private readonly Dictionary<KeyCommand, TriggeredKeyCommand> _triggeredKeyCommands = new();

    /// <summary>Keys and chords beyond the browser's, after them so that they never win a tie against one.</summary>
    private static IEnumerable<KeyCommand> PageKeyCommands()
    {
        yield return new KeyCommand(Shortcut.Home, KeyCode.Home);
        yield return new KeyCommand(Shortcut.End, KeyCode.End);
        yield return new KeyCommand(Shortcut.PageUp, KeyCode.PageUp);
        yield return new KeyCommand(Shortcut.PageDown, KeyCode.PageDown);
        yield return new KeyCommand(Shortcut.Delete, KeyCode.Delete);
        foreach (var letter in PAGE_CHORD_LETTERS)
        {
            var key = KeyCode.A + (letter - 'a');
            // Ctrl+Shift+G is the browser's already.
            if (letter != 'g')
            {
                yield return new KeyCommand("cmd+shift+" + letter, CONTROL_KEY_CODES, SHIFT_KEY_CODES, key);
            }
            yield return new KeyCommand("cmd+" + letter, CONTROL_KEY_CODES, key);
        }
    }

    /// <summary>The chord to report in this frame, or null. Call it exactly once per frame.</summary>
    public string? CheckForCommand()
    {
        KeyCommand? best = null;
        for (var i = 0; i < _keyCommands.Count; i++)
        {
            var command = _keyCommands[i];
            if (command.IsTriggered())
            {
                if (best == null || command.Complexity > best.Complexity)
                {
                    best = command;
                }
            }
            else
            {
                // A released chord forgets its repeat state, so pressing it again reports at once.
                _triggeredKeyCommands.Remove(command);
            }
        }

        if (best == null)
        {
            return null;
        }
        if (!_triggeredKeyCommands.TryGetValue(best, out var triggered))
        {
            if (!best.WasPressed())
            {
                // A chord left over when a modifier of a bigger one is let go (Shift of Ctrl+Shift+[
                // leaving Ctrl+[) was never pressed; it reports once one of its keys goes down again.
                return null;
            }
            // Only the winner gets an entry; a held chord that now loses keeps whatever it had.
            _triggeredKeyCommands.Add(best, new TriggeredKeyCommand(best.TriggersContinuouslyWithoutDelay));
            return best.Name;
        }
        return triggered.TriggeredContinuously ? best.Name : null;
    }
}
