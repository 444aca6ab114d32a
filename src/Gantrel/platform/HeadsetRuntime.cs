namespace Gantrel;

/// <summary>
/// Where the system reaches the headset vendor's runtime. The composition root registers the
/// device's runtime (or the desktop's emulation of it); tests register fakes.
/// </summary>
public static class HeadsetRuntime
{
    private static IHeadsetRuntime? _current;

    public static IHeadsetRuntime Current
    {
        get => _current ?? throw new InvalidOperationException(
            "No headset runtime is registered; the program's start-up must set HeadsetRuntime.Current.");
        set => _current = value;
    }

    public static bool IsRegistered => _current != null;

    /// <summary>Forgets the registration (tests start from nothing).</summary>
    public static void Clear() => _current = null;
}
