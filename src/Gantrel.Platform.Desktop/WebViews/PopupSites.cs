/*
 * Answers whether a site may open pop-ups from an in-memory set that is filled from a JSON array
 * of strings on first use. SiteOf reduces an address to the one form in which sites are stored and
 * compared, so callers pass its result to IsAllowed and Allow. Allow writes the whole set back
 * when it gains a site. One lock guards the set and the file work, and Load and Save expect their
 * caller to hold it.
 */
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;

/// <summary>
/// The sites the user allowed to open pop-ups without a click, kept in the data folder from run to
/// run. A site is a scheme, host and port ("https://example.org", "http://127.0.0.1:8080").
/// </summary>
internal sealed class PopupSites
{
    public const string FILE_NAME = "popup-sites.json";

    private readonly object _gate = new();
    private readonly Func<string?> _folder;
    private HashSet<string>? _sites;

    /// <param name="folder">the data folder, or null when there is none to keep the list in</param>
    public PopupSites(Func<string?> folder)
    {
        _folder = folder;
    }

    /// <summary>The site of an address, or null for one that has none (about:, data:, file:).</summary>
    public static string? SiteOf(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }
        return uri.GetLeftPart(UriPartial.Authority).ToLowerInvariant();
    }

    public bool IsAllowed(string? site)
    {
        if (site == null)
        {
            return false;
        }
        lock (_gate)
        {
            return Load().Contains(site);
        }
    }

    public void Allow(string site)
    {
        if (SiteOf(site) != site)
        {
            Log.Warning($"\"{site}\" is no site that pop-ups could be allowed for; nothing was changed.");
            return;
        }
        lock (_gate)
        {
            if (Load().Add(site))
            {
                Save();
            }
        }
    }

    private HashSet<string> Load()
    {
        if (_sites != null)
        {
            return _sites;
        }
        // Assigned before the file is read, so a missing folder or failed read also counts as
        // loaded and is not retried by this instance.
        _sites = new HashSet<string>(StringComparer.Ordinal);
        var path = PathOrNull();
        if (path == null || !File.Exists(path))
        {
            return _sites;
        }
        try
        {
            foreach (var site in JsonSerializer.Deserialize<string[]>(File.ReadAllText(path)) ?? Array.Empty<string>())
            {
                // Entries not in SiteOf's form, such as hand-edited ones, are skipped singly; the
                // rest still load.
                if (site != null && SiteOf(site) == site)
                {
                    _sites.Add(site);
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"The list of sites allowed to open pop-ups ({path}) could not be read and is taken as empty: {e.Message}");
        }
        return _sites;
    }

    private void Save()
    {
        var path = PathOrNull();
        if (path == null)
        {
            return;
        }
        // Written beside the target and then moved over it, so a write that fails halfway leaves
        // the previous list intact.
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(_sites!.Order(StringComparer.Ordinal).ToArray()));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sites allowed to open pop-ups could not be saved ({e.Message}); they are allowed until the program ends.");
        }
    }

    private string? PathOrNull()
    {
        try
        {
            var folder = _folder();
            return folder == null ? null : Path.Combine(folder, FILE_NAME);
        }
        catch (PrivateFolderException)
        {
            return null;
        }
    }
}
