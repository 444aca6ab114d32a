using System.Text.RegularExpressions;

namespace Gantrel.Browser;

using Gantrel.Shared;

/// <summary>
/// What the address bar makes of typed text: the URL to load, or the web search for it, and the
/// escaping of text for a query.
/// </summary>
public static partial class AddressBarUrl
{
    /// <summary>The built-in pages a user may type; the others (chrome, keyboard, error) are not for typing.</summary>
    public const string VALID_VIEWPORT_URL_PATTERN = @"^viewport://(help|history|home|message)(\?.*)?$";

    public static readonly Regex VALID_VIEWPORT_URL_REGEX = ValidViewportUrl();

    /// <summary>
    /// The URL to load for the typed text, or null when it should be searched: a built-in address the
    /// user may type, or a text with a period that parses as a URL on its own or after "http://".
    /// </summary>
    public static string? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (VALID_VIEWPORT_URL_REGEX.IsMatch(text))
        {
            return text;
        }
        if (TypedAddress.Parse(text.Trim()) is { } address)
        {
            return address;
        }
        var pieces = text.Split('.');
        if (pieces.Length < 2 || pieces[0].Length == 0 || pieces[1].Length == 0)
        {
            return null;
        }
        // "example.com:8080" would parse as a URI of scheme "example.com": a host and port it is.
        if (!HostWithPeriodAndPort().IsMatch(text) && Uri.TryCreate(text, UriKind.Absolute, out var absolute))
        {
            // Script and the built-in pages not meant for typing are never loaded from the address bar.
            return TypedAddress.IsNeverLoaded(absolute.Scheme) ? null : absolute.ToString();
        }
        return Uri.TryCreate("http://" + text, UriKind.Absolute, out var withScheme) ? withScheme.ToString() : null;
    }

    /// <summary>The search engine's query URL for the text: the prefix, "/search?q=" and the escaped text.</summary>
    /// <param name="searchUrlPrefix">scheme and host of the search engine, such as "https://www.example.com"</param>
    public static string Search(string searchUrlPrefix, string text)
    {
        ArgumentNullException.ThrowIfNull(searchUrlPrefix);
        ArgumentNullException.ThrowIfNull(text);
        return searchUrlPrefix.TrimEnd('/') + "/search?q=" + Escape(text);
    }

    /// <summary>The text as a query value (see <see cref="UrlEscaper"/>).</summary>
    public static string Escape(string text) => UrlEscaper.Escape(text);

    /// <summary>
    /// What the address bar should offer after the typed text, taken from the suggested URL from where
    /// the text occurs in it (letter case ignored) to its end; null when the text does not occur or
    /// the completion would be the text itself.
    /// </summary>
    public static string? Autocompletion(string text, string? suggestedUrl)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || suggestedUrl == null)
        {
            return null;
        }
        var start = suggestedUrl.ToLowerInvariant().IndexOf(text.ToLowerInvariant(), StringComparison.Ordinal);
        if (start < 0)
        {
            return null;
        }
        var completion = suggestedUrl[start..];
        return completion == text ? null : completion;
    }

    /// <summary>
    /// The URLs a text typed in full stands for: what it parses to and, when it was typed without a scheme,
    /// the same address over https. A completion must not take the user past one of these once visited.
    /// </summary>
    public static IEnumerable<string> AddressesTypedInFull(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? url;
        try
        {
            url = Parse(text);
        }
        catch (UriFormatException)
        {
            yield break;
        }
        if (url == null)
        {
            yield break;
        }
        yield return url;
        const string http = "http://";
        if (url.StartsWith(http, StringComparison.Ordinal) && !text.TrimStart().StartsWith(http, StringComparison.OrdinalIgnoreCase))
        {
            yield return "https://" + url[http.Length..];
        }
    }

    [GeneratedRegex(VALID_VIEWPORT_URL_PATTERN)]
    private static partial Regex ValidViewportUrl();

    // A first segment with a period, then a port: a colon, digits, and the end or the path, query or fragment.
    [GeneratedRegex(@"^[^\s/:?#@]*\.[^\s/:?#@]*:\d{1,5}(?:[/?#]|$)")]
    private static partial Regex HostWithPeriodAndPort();
}
