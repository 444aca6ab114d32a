namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// One key press as the browser's input events take it. <see cref="Modifiers"/> is the bit set of the
/// DevTools protocol (Alt 1, Ctrl 2, Meta 4, Shift 8); <see cref="Commands"/> are editing commands the
/// browser runs with the key, which is how clipboard and select-all chords reach a headless page.
/// </summary>
internal sealed record KeyStroke(string Key, string Code, int KeyCode, int Modifiers, string? Text, IReadOnlyList<string> Commands)
{
    public const int ALT = 1;
    public const int CTRL = 2;
    public const int META = 4;
    public const int SHIFT = 8;

    /// <summary>Parameters of Input.dispatchKeyEvent for the press ("keyDown" when it types text).</summary>
    public Dictionary<string, object> KeyDownParameters()
    {
        var parameters = Common(Text == null ? "rawKeyDown" : "keyDown");
        if (Text != null)
        {
            parameters["text"] = Text;
            parameters["unmodifiedText"] = Text;
        }
        if (Commands.Count > 0)
        {
            parameters["commands"] = Commands;
        }
        return parameters;
    }

    public Dictionary<string, object> KeyUpParameters() => Common("keyUp");

    private Dictionary<string, object> Common(string type) => new()
    {
        ["type"] = type,
        ["key"] = Key,
        ["code"] = Code,
        ["windowsVirtualKeyCode"] = KeyCode,
        ["nativeVirtualKeyCode"] = KeyCode,
        ["modifiers"] = Modifiers,
    };
}
