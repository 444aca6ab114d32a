/*
 * Holds a fixed table of command names and their shortcut labels, built once per instance and not
 * changed afterwards. Callers either take the whole table, which is handed out as the same list
 * and not a copy, or look up one entry by a linear scan over it.
 */
namespace Gantrel.Input;


/// <summary>
/// The catalogue of named browser commands with the shortcut text shown to the user. The texts
/// describe the detector's chords; they do not drive it.
/// </summary>
public sealed class WebBrowserKeyCommandManager
{
    /// <summary>
    /// Ends in a space because the requested name is appended directly to it.
    /// </summary>
    public const string NO_DEFINITION_MESSAGE = "No key command defined for the name ";

    /// <summary>
    /// Order matters to callers that list the table. Names must stay unique, since a lookup returns
    /// the first match and a later duplicate could not be reached by name.
    /// </summary>
    private readonly List<KeyCommandDefinition> _definitions = new()
    {
        new KeyCommandDefinition("Click", "⌘ and Enter", "Shift and Enter"),
        new KeyCommandDefinition("New Tab", "⌘T", "Ctrl T"),
        new KeyCommandDefinition("Close Tab", "⌘W", "Ctrl W"),
        new KeyCommandDefinition("New Window", "⌘N", "Ctrl N"),
        new KeyCommandDefinition("Focus Address Bar", "⌘L", "Ctrl L"),
        new KeyCommandDefinition("Go Back", "⌘[", "Ctrl ["),
        new KeyCommandDefinition("Go Forward", "⌘]", "Ctrl ]"),
        new KeyCommandDefinition("Reload", "⌘R", "Ctrl R"),
        new KeyCommandDefinition("View History", "⌘Y", "Ctrl H"),
        new KeyCommandDefinition("Zoom In", "⌘+", "Ctrl +"),
        new KeyCommandDefinition("Zoom Out", "⌘-", "Ctrl -"),
        new KeyCommandDefinition("Move Windows Closer", "⌘⇧+", "Ctrl Shift +"),
        new KeyCommandDefinition("Move Windows Farther", "⌘⇧-", "Ctrl Shift -"),
        new KeyCommandDefinition("Scroll to Top", "⌘ Up", "Ctrl Up"),
        new KeyCommandDefinition("Scroll to Bottom", "⌘ Down", "Ctrl Down"),
        new KeyCommandDefinition("Move Left One Tab", "⌘⇧[", "Ctrl Shift ["),
        new KeyCommandDefinition("Move Right One Tab", "⌘⇧]", "Ctrl Shift ]"),
        new KeyCommandDefinition("Find Text", "⌘F", "Ctrl F"),
        new KeyCommandDefinition("Find Previous", "⌘⇧G", "Ctrl Shift G"),
    };

    /// <summary>Every definition, in catalogue order.</summary>
    public IReadOnlyList<KeyCommandDefinition> GetDefinitions() => _definitions;

    /// <summary>The definition with exactly this name (letter case counts).</summary>
    public KeyCommandDefinition GetDefinition(string name)
    {
        foreach (var definition in _definitions)
        {
            // Ordinal comparison makes "go back" miss "Go Back"; a null name matches no entry
            // either.
            if (string.Equals(definition.name, name, StringComparison.Ordinal))
            {
                return definition;
            }
        }
        // An unknown name ends here instead of yielding null, so callers need no null check but
        // must pass a name from the table.
        throw new KeyNotFoundException(NO_DEFINITION_MESSAGE + name);
    }
}
