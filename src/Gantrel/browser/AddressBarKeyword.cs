using System.Text.RegularExpressions;

namespace Gantrel.Browser;


/// <summary>A word the address bar acts on instead of loading it, such as "help".</summary>
public class AddressBarKeyword
{
    public AddressBarKeyword(Regex regex, Action<Match, string> action)
    {
        Regex = regex ?? throw new ArgumentNullException(nameof(regex));
        Action = action ?? throw new ArgumentNullException(nameof(action));
    }

    public Regex Regex { get; }

    /// <summary>Called with the match and the whole submitted text.</summary>
    public Action<Match, string> Action { get; }

    /// <summary>Runs the action when the text matches; an action that throws lets the exception through.</summary>
    public bool ExecuteActionIfMatch(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var match = Regex.Match(text);
        if (!match.Success)
        {
            return false;
        }
        Action(match, text);
        return true;
    }
}
