namespace Gantrel.Input;

using Gantrel.Engine.Input;

/// <summary>
/// One physical key of the keyboard under all its names: the engine's key, the name chords give it
/// ("a" in "cmd+a", "Enter", "["), and what a page's key events carry for it: the physical
/// <see cref="Code"/> ("KeyA", "BracketLeft"), the Windows key code, and the key value and text of
/// the US layout, which stand in when only a character is known and not the key that typed it.
/// </summary>
public sealed record MappedKey(
    KeyCode EngineKey,
    string ChordName,
    string Code,
    int WindowsKeyCode,
    string UsKey,
    string? UsShiftedKey = null)
{
    /// <summary>What the key types with the US layout ("\r" for Enter); null for keys that type nothing.</summary>
    public string? UsText => EngineKey == KeyCode.Return ? "\r" : UsShiftedKey != null ? UsKey : null;
}
