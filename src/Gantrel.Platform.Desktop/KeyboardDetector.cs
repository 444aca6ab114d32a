using System.Globalization;

namespace Gantrel.Platform.Desktop;

using Gantrel.Engine.Core;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;

/// <summary>
/// The desktop's keyboard detector: counts the keyboards connected to this computer on a worker
/// thread and reports every change, by name, to the listening scene objects on the main thread.
/// </summary>
public sealed class KeyboardDetector : IKeyboardDetectorPlugin, IDisposable
{
    public const string COUNT_CALLBACK = "HandleNumberOfConnectedKeyboardsChanged";

    private readonly KeyboardDetectorOptions _options;
    private readonly Func<int> _countDevices;
    private readonly object _gate = new();
    private readonly List<string> _listeners = new();
    private readonly AutoResetEvent _wake = new(false);
    private SceneMessenger? _messenger;
    private Thread? _thread;
    private volatile bool _reportAgain;
    private volatile bool _disposed;

    public KeyboardDetector(KeyboardDetectorOptions options)
        : this(options, LinuxKeyboardDevices.Count)
    {
    }

    /// <param name="countDevices">counts the keyboard devices; called on the worker thread</param>
    public KeyboardDetector(KeyboardDetectorOptions options, Func<int> countDevices)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _countDevices = countDevices ?? throw new ArgumentNullException(nameof(countDevices));
        _options.Changed += Options_Changed;
    }

    /// <summary>Makes the system's keyboard source use desktop detectors with these switches.</summary>
    public static void Register(KeyboardDetectorOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        PluginRegistry.KeyboardDetectors = () => new KeyboardDetector(options);
    }

    /// <summary>The number the listeners are told now: the keyboards, plus the emulated remote.</summary>
    public int CountKeyboards()
    {
        var keyboards = _options.SimulateNoKeyboard
            ? 0
            : Math.Max(_countDevices(), _options.WindowHasKeyboard ? 1 : 0);
        return keyboards + (_options.RemoteConnected ? 1 : 0);
    }

    /// <summary>Call on the main thread; the object hears the current count soon, and every change after.</summary>
    public void AddKeyboardChangeListener(string objectName)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_gate)
        {
            // Bound to the engine running now, so that a late report cannot reach a later one.
            _messenger ??= EngineHost.Current.Messenger;
            _listeners.Add(objectName);
            _reportAgain = true;
            if (_thread == null)
            {
                _thread = new Thread(Poll) { IsBackground = true, Name = "Keyboard detector" };
                _thread.Start();
            }
        }
        _wake.Set();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _options.Changed -= Options_Changed;
        _wake.Set();
        _thread?.Join(TimeSpan.FromSeconds(5));
        _wake.Dispose();
    }

    private void Poll()
    {
        int? reported = null;
        while (!_disposed)
        {
            try
            {
                var count = CountKeyboards();
                if (count != reported || _reportAgain)
                {
                    _reportAgain = false;
                    reported = count;
                    Report(count);
                }
            }
            catch (Exception e)
            {
                Log.Warning("The keyboard detector could not count the keyboards: " + e.Message);
            }
            try
            {
                _wake.WaitOne(_options.PollInterval);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }

    private void Report(int count)
    {
        string[] listeners;
        SceneMessenger? messenger;
        lock (_gate)
        {
            listeners = _listeners.ToArray();
            messenger = _messenger;
        }
        var text = count.ToString(CultureInfo.InvariantCulture);
        foreach (var listener in listeners)
        {
            messenger?.Send(listener, COUNT_CALLBACK, text);
        }
    }

    private void Options_Changed()
    {
        try
        {
            _wake.Set();
        }
        catch (ObjectDisposedException)
        {
            // A switch flipped on another thread while this detector was being disposed.
        }
    }
}
