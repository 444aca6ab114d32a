namespace Gantrel.Tabs;

using Gantrel.Engine.Services;

/// <summary>
/// Whether a URL change only corrects the visit just recorded: the same page reached over another scheme
/// (http to https), or on the "www." form of the same host. Query strings and fragments do not count.
/// </summary>
public static class RedirectRule
{
    public const string UNEXPECTED_EXCEPTION_MESSAGE =
        "An unexpected exception occurred while checking whether the URL change was a redirect: ";

    private const string WWW_PREFIX = "www.";

    /// <summary>
    /// Never throws: a URL that does not parse or names no host (the empty URL of a fresh tab, a relative or
    /// malformed text, "viewport://") is logged and the change counts as a new visit.
    /// </summary>
    public static bool IsRedirect(string? previousUrl, string? newUrl)
    {
        Uri previous;
        Uri next;
        try
        {
            previous = ParseAbsolute(previousUrl);
            next = ParseAbsolute(newUrl);
        }
        catch (UriFormatException e)
        {
            Log.Warning(UNEXPECTED_EXCEPTION_MESSAGE + e.Message);
            return false;
        }
        var samePath = next.AbsolutePath == previous.AbsolutePath;
        if (!samePath)
        {
            return false;
        }
        var sameHost = string.Equals(next.Host, previous.Host, StringComparison.OrdinalIgnoreCase);
        if (sameHost)
        {
            return !string.Equals(next.Scheme, previous.Scheme, StringComparison.OrdinalIgnoreCase);
        }
        // Only towards the "www." form: leaving it for the bare host is a visit of its own.
        return string.Equals(next.Host, WWW_PREFIX + previous.Host, StringComparison.OrdinalIgnoreCase);
    }

    private static Uri ParseAbsolute(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            throw new UriFormatException("The URL is empty.");
        }
        var uri = new Uri(url, UriKind.Absolute);
        // On Unix a rooted path such as "/a/b" parses as a file URI; a URL without a scheme is relative.
        if (!url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            throw new UriFormatException($"\"{url}\" is not an absolute URL.");
        }
        // Without a host ("viewport://", "about:blank", "data:…") there is no site for either rule to compare.
        if (uri.Host.Length == 0)
        {
            throw new UriFormatException($"\"{url}\" has no host name.");
        }
        return uri;
    }
}
