using System.Text.RegularExpressions;

namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// Decides which file URLs are packaged pages, and reports the others so that nothing takes them for
/// one. The built-in pages get private services by their address, so only the two exact forms count:
/// a file of the program's own pages/static/ folder (NAME.html, then any query or fragment), or the
/// single-page app pages/viewport-ui/index.html with a "#/ROUTE" fragment and no query.
/// The system turns a file URL back into a "viewport://" address by its text (the last "static/NAME.html"
/// or "viewport-ui/index.html#/" in it), so wherever those words appear outside the real path they are
/// written with one letter percent-encoded: the same URL to a browser, no match to the text.
/// </summary>
internal static partial class PackagedPageUrl
{
    /// <summary>The URL to report for an address the browser shows in a view.</summary>
    public static string ToReported(string url, string pagesFolder)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            return url;
        }
        var end = url.IndexOfAny(new[] { '?', '#' });
        var location = end < 0 ? url : url[..end];
        var rest = end < 0 ? "" : url[end..];
        switch (Classify(location, pagesFolder))
        {
            case Form.StaticPage:
                return location + Defuse(rest);
            case Form.PageApp when rest.StartsWith("#/", StringComparison.Ordinal):
                return location + "#/" + Defuse(rest[2..]);
            default:
                return Defuse(url);
        }
    }

    /// <summary>Whether the URL is one of the two packaged forms under the pages folder.</summary>
    public static bool IsPackaged(string url, string pagesFolder)
    {
        var end = url.IndexOfAny(new[] { '?', '#' });
        var location = end < 0 ? url : url[..end];
        var rest = end < 0 ? "" : url[end..];
        return Classify(location, pagesFolder) switch
        {
            Form.StaticPage => true,
            Form.PageApp => rest.StartsWith("#/", StringComparison.Ordinal),
            _ => false,
        };
    }

    private enum Form
    {
        Other,
        StaticPage,
        PageApp,
    }

    /// <param name="location">the file URL without query and fragment</param>
    private static Form Classify(string location, string pagesFolder)
    {
        // Escaped separators would let the text say one path and the file system read another.
        if (location.Contains('\\') || location.Contains("%2f", StringComparison.OrdinalIgnoreCase)
            || location.Contains("%5c", StringComparison.OrdinalIgnoreCase)
            || !Uri.TryCreate(location, UriKind.Absolute, out var uri) || !uri.IsFile || uri.IsUnc || !string.IsNullOrEmpty(uri.Host))
        {
            return Form.Other;
        }
        string path;
        try
        {
            path = Path.GetFullPath(uri.LocalPath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Form.Other;
        }
        var pages = Path.GetFullPath(pagesFolder);
        if (string.Equals(path, Path.Combine(pages, "viewport-ui", "index.html"), StringComparison.Ordinal))
        {
            return Form.PageApp;
        }
        if (string.Equals(Path.GetDirectoryName(path), Path.Combine(pages, "static"), StringComparison.Ordinal)
            && StaticPageName().IsMatch(Path.GetFileName(path)))
        {
            return Form.StaticPage;
        }
        return Form.Other;
    }

    private static string Defuse(string text) => text
        .Replace("static/", "%73tatic/", StringComparison.Ordinal)
        .Replace("viewport-ui/", "%76iewport-ui/", StringComparison.Ordinal);

    [GeneratedRegex("^[a-zA-Z]+\\.html$")]
    private static partial Regex StaticPageName();
}
