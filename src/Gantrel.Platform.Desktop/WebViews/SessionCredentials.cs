namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// User names and passwords the user gave sites in this run of the program, by the site's origin and
/// the realm it named, and those an address carried (user:pass@host) until the site asks for them. They
/// live in memory only: nothing writes them anywhere, and they are gone when the program ends.
/// </summary>
internal sealed class SessionCredentials
{
    private readonly object _gate = new();
    private readonly Dictionary<(string Origin, string Realm, bool Proxy), Credential> _given = new();
    private readonly Dictionary<string, Credential> _fromAddresses = new(StringComparer.Ordinal);

    public Credential? For(string origin, string realm, bool proxy)
    {
        lock (_gate)
        {
            if (_given.TryGetValue((origin, realm, proxy), out var given))
            {
                return given;
            }
            if (!proxy && _fromAddresses.Remove(origin, out var carried))
            {
                // The address's credentials answer the site's first question; kept from then on like typed ones.
                _given[(origin, realm, proxy)] = carried;
                return carried;
            }
            return null;
        }
    }

    public void Remember(string origin, string realm, bool proxy, Credential credential)
    {
        lock (_gate)
        {
            _given[(origin, realm, proxy)] = credential;
        }
    }

    public void Forget(string origin, string realm, bool proxy)
    {
        lock (_gate)
        {
            _given.Remove((origin, realm, proxy));
        }
    }

    /// <summary>
    /// The address without its user name and password; those are kept for the site's first question.
    /// An address without them comes back as it is.
    /// </summary>
    public string TakeFromAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.UserInfo.Length == 0 || uri.Scheme is not ("http" or "https"))
        {
            return url;
        }
        var colon = uri.UserInfo.IndexOf(':');
        var user = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
        var password = colon < 0 ? "" : Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
        var origin = PageOrigin.Of(url);
        if (origin != null)
        {
            lock (_gate)
            {
                _fromAddresses[origin] = new Credential(user, password);
            }
        }
        return new UriBuilder(uri) { UserName = "", Password = "" }.Uri.AbsoluteUri;
    }
}

/// <summary>A user name and password; its text never shows them.</summary>
internal sealed record Credential(string User, string Password)
{
    public override string ToString() => "(credentials)";
}
