using System.Text.RegularExpressions;

namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// Turns "viewport://NAME[?query]" into the file URL of a packaged page. A page with a file of its own
/// is pages/static/NAME.html; every other name is a route of the single-page app pages/viewport-ui/.
/// The browser cannot load a custom scheme, and the bridge turns both file forms back into the
/// "viewport://" address the rest of the system uses.
/// </summary>
internal static partial class ViewportAddress
{
    public const string SCHEME = "viewport://";

    public static bool IsViewportAddress(string? url) => url != null && url.StartsWith(SCHEME, StringComparison.OrdinalIgnoreCase);

    /// <param name="pagesFolder">the folder holding static/ and viewport-ui/</param>
    public static string ToFileUrl(string address, string pagesFolder)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(pagesFolder);
        if (!IsViewportAddress(address))
        {
            throw new ArgumentException($"\"{address}\" is not a {SCHEME} address.", nameof(address));
        }
        var rest = address[SCHEME.Length..];
        var end = rest.IndexOfAny(new[] { '?', '#' });
        var name = end < 0 ? rest : rest[..end];
        var suffix = end < 0 ? "" : rest[end..];
        if (PageName().IsMatch(name))
        {
            var file = Path.Combine(pagesFolder, "static", name + ".html");
            if (File.Exists(file))
            {
                return new Uri(Path.GetFullPath(file)).AbsoluteUri + suffix;
            }
        }
        var app = Path.Combine(pagesFolder, "viewport-ui", "index.html");
        return new Uri(Path.GetFullPath(app)).AbsoluteUri + "#/" + rest;
    }

    [GeneratedRegex("^[a-zA-Z]+$")]
    private static partial Regex PageName();
}
