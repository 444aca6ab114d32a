namespace Gantrel.Input;

/// <summary>
/// The key behind the keyboard input being handed on right now. Keyboard input travels from the
/// keyboard to the page's web view as its text or chord name ("z", "cmd+a"), through the input
/// manager, the window, its view and the tab, all in one call on the frame thread; the hardware
/// keyboard states here, for that call, which physical key typed the text, so that the web view can
/// give the page the key's own code instead of guessing it from the text. Input from other sources
/// (the on-screen keyboard, dictation) comes without a key.
/// </summary>
public static class TypedKeys
{
    [ThreadStatic]
    private static (string Input, PageKey Key)? _current;

    /// <summary>The key that typed this input, when the input being handed on now is exactly this text.</summary>
    public static PageKey? For(string input) =>
        _current is { } current && string.Equals(current.Input, input, StringComparison.Ordinal) ? current.Key : null;

    /// <summary>States the key of the input for as long as the scope is open; dispose it once the input has been handed on.</summary>
    public static Scope Dispatching(string input, PageKey key)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(key);
        var previous = _current;
        _current = (input, key);
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly (string Input, PageKey Key)? _previous;

        internal Scope((string Input, PageKey Key)? previous) => _previous = previous;

        public void Dispose() => _current = _previous;
    }
}
