namespace Gantrel.Services;

using Gantrel.Platform;

/// <summary>Oculus headsets: quitting goes through the vendor's own confirmation dialog.</summary>
public class OculusPlatform : Platform
{
    private readonly SystemService _systemService;

    public OculusPlatform(SystemService systemService)
    {
        _systemService = systemService ?? throw new ArgumentNullException(nameof(systemService));
    }

    public SystemService SystemService => _systemService;

    public override void Quit() => HeadsetRuntime.Oculus.ShowQuitConfirmation();
}
