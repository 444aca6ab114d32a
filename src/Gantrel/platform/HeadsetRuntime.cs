namespace Gantrel.Platform;


/// <summary>
/// Where the system reaches the headset vendor's runtime. The composition root registers the
/// device's runtime (or the desktop's emulation of it); tests register fakes.
/// </summary>
public static class HeadsetRuntime
{
    private static IHeadsetRuntime? _current;
    private static IDaydreamControllerApi? _daydream;

    public static IHeadsetRuntime Current
    {
        get => _current ?? throw new InvalidOperationException(
            "No headset runtime is registered; the program's start-up must set HeadsetRuntime.Current.");
        set => _current = value;
    }

    public static bool IsRegistered => _current != null;

    /// <summary>The registered runtime as the remote pointer uses it: with its input API.</summary>
    public static IOculusRuntime Oculus => Current as IOculusRuntime ?? throw new InvalidOperationException(
        "The registered headset runtime has no remote input; register an IOculusRuntime as HeadsetRuntime.Current.");

    /// <summary>The Google VR controller API on Daydream devices.</summary>
    public static IDaydreamControllerApi Daydream
    {
        get => _daydream ?? throw new InvalidOperationException(
            "No Daydream controller API is registered; the program's start-up must set HeadsetRuntime.Daydream.");
        set => _daydream = value;
    }

    public static bool HasDaydream => _daydream != null;

    /// <summary>Forgets the registrations (tests start from nothing).</summary>
    public static void Clear()
    {
        _current = null;
        _daydream = null;
    }
}
