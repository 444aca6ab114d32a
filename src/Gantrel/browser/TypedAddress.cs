using System.Text.RegularExpressions;

namespace Gantrel.Browser;

/// <summary>
/// Typed text that is an address whether or not it has a period: a URL of a scheme the browser loads
/// (http, https, file, data, about, view-source), "localhost" with or without a port and path, and a
/// bracketed IPv6 address with or without a port. Such text is loaded, never searched.
/// </summary>
public static partial class TypedAddress
{
    /// <summary>The URL to load for the (trimmed) text, or null when it is none of these forms.</summary>
    public static string? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || text.Any(char.IsControl))
        {
            return null;
        }
        if (LocalHost().IsMatch(text) || BracketedIpv6().IsMatch(text))
        {
            return WebUrl("http://" + text);
        }
        var scheme = Scheme().Match(text);
        if (!scheme.Success)
        {
            return null;
        }
        var name = scheme.Groups[1].Value.ToLowerInvariant();
        var rest = text[scheme.Length..];
        return name switch
        {
            "http" or "https" => WebUrl(text),
            "file" => Uri.TryCreate(text, UriKind.Absolute, out var file) && file.IsFile ? file.ToString() : null,
            // A data URL is the document itself, spaces included: passed on as typed.
            "data" => rest.Contains(',') ? "data:" + rest : null,
            "about" => rest.Length > 0 && !rest.Any(char.IsWhiteSpace) ? "about:" + rest : null,
            "view-source" => ViewSource(rest),
            _ => null,
        };
    }

    /// <summary>Schemes the address bar never loads: script would run in the page shown, and the built-in pages come only by their own names.</summary>
    public static bool IsNeverLoaded(string scheme) =>
        scheme.Equals("javascript", StringComparison.OrdinalIgnoreCase) || scheme.Equals("viewport", StringComparison.OrdinalIgnoreCase);

    private static string? WebUrl(string text) =>
        !text.Any(char.IsWhiteSpace) && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Host.Length > 0
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.ToString()
            : null;

    // The source of a web page or local file, typed with or without the inner address's scheme.
    private static string? ViewSource(string inner)
    {
        var address = AddressBarUrl.Parse(inner);
        return address != null && (address.StartsWith("http", StringComparison.Ordinal) || address.StartsWith("file:", StringComparison.Ordinal))
            ? "view-source:" + address
            : null;
    }

    [GeneratedRegex(@"^([a-zA-Z][a-zA-Z0-9+.\-]*):")]
    private static partial Regex Scheme();

    [GeneratedRegex(@"^localhost(?::\d{1,5})?(?:[/?#].*)?$", RegexOptions.IgnoreCase)]
    private static partial Regex LocalHost();

    [GeneratedRegex(@"^\[[0-9a-fA-F:.]*:[0-9a-fA-F:.]*\](?::\d{1,5})?(?:[/?#].*)?$")]
    private static partial Regex BracketedIpv6();
}
