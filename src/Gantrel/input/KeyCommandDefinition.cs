using System.Text.Json.Serialization;

namespace Gantrel.Input;


/// <summary>
/// A named browser command and its shortcut as shown to the user; sent to pages as JSON with the keys
/// "name" and "displayShortcut".
/// </summary>
public sealed class KeyCommandDefinition
{
    // Lower-case public fields: the pages read exactly these keys.
    [JsonInclude]
    public readonly string name;

    [JsonInclude]
    public readonly string displayShortcut;

    /// <param name="name">the command's name</param>
    /// <param name="commandKeyDisplayText">the text for keyboards with a command key; not kept, only the Ctrl texts are shown</param>
    /// <param name="ctrlDisplayText">the text shown to the user</param>
    public KeyCommandDefinition(string name, string commandKeyDisplayText, string ctrlDisplayText)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        displayShortcut = ctrlDisplayText ?? throw new ArgumentNullException(nameof(ctrlDisplayText));
    }
}
