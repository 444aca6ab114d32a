namespace Gantrel.Platform.Desktop.Immersive;

/// <summary>
/// The sites whose pages may not start immersive sessions, kept as origins ("https://example.com",
/// "http://127.0.0.1:8080") in the form a page's location.origin has. Read from any thread.
/// </summary>
public sealed class ImmersiveSites
{
    private readonly object _gate = new();
    private readonly SortedSet<string> _blocked = new(StringComparer.Ordinal);

    public ImmersiveSites(IEnumerable<string>? blocked = null)
    {
        foreach (var site in blocked ?? Array.Empty<string>())
        {
            _blocked.Add(ToOrigin(site));
        }
    }

    /// <summary>Raised after a site was blocked or allowed again; pages opened from then on follow it.</summary>
    public event EventHandler? Changed;

    public IReadOnlyList<string> Blocked
    {
        get
        {
            lock (_gate)
            {
                return _blocked.ToArray();
            }
        }
    }

    /// <summary>Whether a page at <paramref name="url"/> may start a session; an address without a site (about:blank) may not.</summary>
    public bool Allows(string? url)
    {
        if (!TryGetOrigin(url, out var origin))
        {
            return false;
        }
        lock (_gate)
        {
            return !_blocked.Contains(origin);
        }
    }

    public void Block(string site) => Change(site, block: true);

    public void Allow(string site) => Change(site, block: false);

    private void Change(string site, bool block)
    {
        var origin = ToOrigin(site);
        bool changed;
        lock (_gate)
        {
            changed = block ? _blocked.Add(origin) : _blocked.Remove(origin);
        }
        if (changed)
        {
            Changed?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>The origin of a site's address; a clear error for anything that names no web site.</summary>
    public static string ToOrigin(string site)
    {
        if (!TryGetOrigin(site, out var origin))
        {
            throw new ArgumentException($"\"{site}\" is not a web site; write it as an address such as \"https://example.com\".");
        }
        return origin;
    }

    private static bool TryGetOrigin(string? url, out string origin)
    {
        origin = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            return false;
        }
        origin = uri.IsDefaultPort ? $"{uri.Scheme}://{uri.IdnHost}" : $"{uri.Scheme}://{uri.IdnHost}:{uri.Port}";
        return true;
    }
}
