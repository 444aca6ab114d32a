namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// The application sends a held key again in every frame, and a quick press can last two frames:
/// the same key arriving again this soon is the key held, which the page hears as a repeat
/// (<c>KeyboardEvent.repeat</c>) rather than as another press.
/// </summary>
internal sealed class KeyRepeats
{
    public static readonly TimeSpan HeldWithin = TimeSpan.FromMilliseconds(120);

    private string? _lastKey;
    private DateTime _lastAt;

    /// <summary>Whether this key press repeats the one before it; called on the main thread, in order.</summary>
    public bool IsRepeat(string key, DateTime now)
    {
        var repeat = key == _lastKey && now - _lastAt <= HeldWithin;
        (_lastKey, _lastAt) = (key, now);
        return repeat;
    }
}
