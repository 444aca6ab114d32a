namespace Gantrel.Input;

/// <summary>
/// A key press as a page's key events carry it: the key value ("z", "ö", "@"), the physical key's
/// code ("KeyY" for the "z" of a German keyboard), the Windows key code, whether Shift was held,
/// and the text the press types.
/// </summary>
public sealed record PageKey(string Key, string Code, int KeyCode, bool Shift, string? Text);
