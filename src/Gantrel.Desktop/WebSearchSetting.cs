namespace Gantrel.Desktop;


/// <summary>The web search engine's URL prefix, from the command line or the settings file.</summary>
internal static class WebSearchSetting
{
    /// <summary>
    /// The prefix without a trailing "/", when it is an absolute http or https URL with a host and
    /// neither query nor fragment (the search path and query follow it); otherwise an error that
    /// names where the value came from.
    /// </summary>
    public static string Normalize(string value, string source)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0)
        {
            throw new ArgumentException(
                $"{source}: \"{value}\" is not a web address; give the search engine as http:// or https:// and its host, such as https://www.example.com.");
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || value.Contains('?') || value.Contains('#'))
        {
            throw new ArgumentException(
                $"{source}: \"{value}\" has a query or fragment; give only the part before \"/search?q=\", such as https://www.example.com.");
        }
        return value.TrimEnd('/');
    }
}
