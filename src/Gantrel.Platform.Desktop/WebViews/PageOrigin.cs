namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>How the browser names the site behind an address when it asks the user about that site.</summary>
internal static class PageOrigin
{
    /// <summary>"scheme://host[:port]" for web addresses; null for addresses with no site (files, data, blank pages).</summary>
    public static string? Of(string? url)
    {
        if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            return null;
        }
        return uri.IsDefaultPort ? $"{uri.Scheme}://{uri.Host}" : $"{uri.Scheme}://{uri.Host}:{uri.Port}";
    }
}
