using System.Text.RegularExpressions;

namespace Gantrel.Browser;

using Gantrel.Core;
using Gantrel.Engine.Services;
using Gantrel.History;

/// <summary>
/// What the address bar's text becomes: a keyword's action ("javascript:…", "help"), an address to
/// load, or a web search; and, while the user types, the completion taken from the history.
/// </summary>
internal sealed class AddressBarSubmission
{
    private readonly AppConfig _appConfig;
    private readonly HistoryManager _historyManager;
    private readonly IReadOnlyList<AddressBarKeyword> _keywords;

    /// <param name="runJavaScript">runs the script of a "javascript:" address in the active tab</param>
    /// <param name="openHelp">opens the help page</param>
    public AddressBarSubmission(AppConfig appConfig, HistoryManager historyManager, Action<string> runJavaScript, Action openHelp)
    {
        _appConfig = appConfig ?? throw new ArgumentNullException(nameof(appConfig));
        _historyManager = historyManager ?? throw new ArgumentNullException(nameof(historyManager));
        ArgumentNullException.ThrowIfNull(runJavaScript);
        ArgumentNullException.ThrowIfNull(openHelp);
        _keywords = new List<AddressBarKeyword>
        {
            new(new Regex(@"^\s*javascript:(.*)"), (match, _) => runJavaScript(match.Groups[1].Value)),
            new(new Regex(@"^\s*help\s*$"), (_, _) => openHelp()),
        };
    }

    /// <summary>Runs the keyword the text names, if any; a keyword whose action fails is logged and still counts as run.</summary>
    public bool ExecuteKeywordIfMatch(string text)
    {
        foreach (var keyword in _keywords)
        {
            try
            {
                if (keyword.ExecuteActionIfMatch(text))
                {
                    return true;
                }
            }
            catch (Exception e)
            {
                Log.Warning(string.Format(WebBrowserWindowView.KEYWORD_FAILED_MESSAGE, keyword.Regex, e.Message));
            }
        }
        return false;
    }

    /// <summary>The address to load for text that is no keyword: the address it names, or a search for it.</summary>
    public string AddressFor(string text) => ParseUrl(text) ?? AddressBarUrl.Search(_appConfig.WebSearchUrlPrefix, text);

    /// <summary>The completion of what the user has typed so far, from the best history match; null when there is none.</summary>
    public string? Completion(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        var suggestions = _historyManager.GetAutocompleteSuggestions(text);
        if (suggestions.Count == 0)
        {
            return null;
        }
        // An address typed in full that was visited is where the user means to go: Enter goes exactly there.
        if (AddressBarUrl.AddressesTypedInFull(text).Any(_historyManager.IsVisited))
        {
            return null;
        }
        return AddressBarUrl.Autocompletion(text, suggestions[0].UrlAction?.Url);
    }

    private static string? ParseUrl(string text)
    {
        try
        {
            return AddressBarUrl.Parse(text);
        }
        catch (Exception e)
        {
            Log.Warning($"The address \"{text}\" could not be parsed, so it is searched: {e.Message}");
            return null;
        }
    }
}
