namespace Gantrel;

/// <summary>
/// The headset runtimes the pointers talk to. The composition root registers the device's (on the
/// desktop, the headset emulation); tests register fakes.
/// </summary>
public static class HeadsetRuntimes
{
    private static IOculusRuntime? _oculus;
    private static IDaydreamControllerApi? _daydream;

    public static IOculusRuntime Oculus
    {
        get => _oculus ?? throw Missing("Oculus runtime");
        set => _oculus = value;
    }

    public static IDaydreamControllerApi Daydream
    {
        get => _daydream ?? throw Missing("Daydream controller API");
        set => _daydream = value;
    }

    public static bool HasOculus => _oculus != null;

    public static bool HasDaydream => _daydream != null;

    /// <summary>Forgets every registration (tests start from nothing).</summary>
    public static void Clear()
    {
        _oculus = null;
        _daydream = null;
    }

    private static InvalidOperationException Missing(string what) =>
        new($"No {what} is registered; the program's start-up must register one in HeadsetRuntimes.");
}
