namespace Gantrel.Platform.Desktop;


/// <summary>
/// Switches of the desktop keyboard detector, safe to flip from any thread; the detector reports a
/// change at once.
/// </summary>
public sealed class KeyboardDetectorOptions
{
    private readonly object _gate = new();
    private bool _simulateNoKeyboard;
    private bool _remoteConnected;
    private bool _windowHasKeyboard = true;

    /// <summary>Raised on the thread that changed a switch.</summary>
    public event Action? Changed;

    /// <summary>Report no keyboard at all, so that the on-screen keyboard paths can be tried.</summary>
    public bool SimulateNoKeyboard
    {
        get => Get(ref _simulateNoKeyboard);
        set => Set(ref _simulateNoKeyboard, value);
    }

    /// <summary>
    /// The emulated headset remote is connected. A headset lists its remote among the keyboard devices
    /// and the system discounts one device while a controller is connected, so the emulated remote is
    /// counted as well.
    /// </summary>
    public bool RemoteConnected
    {
        get => Get(ref _remoteConnected);
        set => Set(ref _remoteConnected, value);
    }

    /// <summary>
    /// The program's window receives typing, so at least one keyboard exists even where the kernel lists
    /// none (containers, remote desktops, virtual displays). On by default.
    /// </summary>
    public bool WindowHasKeyboard
    {
        get => Get(ref _windowHasKeyboard);
        set => Set(ref _windowHasKeyboard, value);
    }

    /// <summary>How often the connected devices are counted again.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(1);

    private bool Get(ref bool field)
    {
        lock (_gate)
        {
            return field;
        }
    }

    private void Set(ref bool field, bool value)
    {
        lock (_gate)
        {
            if (field == value)
            {
                return;
            }
            field = value;
        }
        Changed?.Invoke();
    }
}
