namespace Gantrel.Platform.Desktop.Immersive;

/// <summary>
/// The program's switch for immersive sessions and its list of blocked sites. Pages set up while the
/// switch is off get no script at all; a change applies to the documents that load after it.
/// </summary>
public sealed class ImmersiveFeature
{
    private readonly object _gate = new();
    private volatile bool _enabled;
    private string? _script;

    public ImmersiveFeature(ImmersiveSettings? settings = null)
    {
        settings ??= new ImmersiveSettings();
        _enabled = settings.Enabled;
        Stereo = settings.Stereo;
        Sites = new ImmersiveSites(settings.BlockedSites);
        Sites.Changed += (_, _) => Reconfigure();
    }

    public ImmersiveSites Sites { get; }

    /// <summary>Both eyes side by side across the view; otherwise the left eye fills it.</summary>
    public bool Stereo { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                Reconfigure();
            }
        }
    }

    /// <summary>Raised after the switch or the sites changed, so that live pages can set themselves up again.</summary>
    internal event Action? Changed;

    /// <summary>The script for new documents now, or null while the feature is off.</summary>
    internal string? Script
    {
        get
        {
            if (!_enabled)
            {
                return null;
            }
            lock (_gate)
            {
                return _script ??= ImmersiveScripts.For(Sites.Blocked);
            }
        }
    }

    private void Reconfigure()
    {
        lock (_gate)
        {
            _script = null;
        }
        Changed?.Invoke();
    }
}
