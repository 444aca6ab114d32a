namespace Gantrel.Engine.Scheduling;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;

/// <summary>
/// A timer whose <see cref="Elapsed"/> fires on a worker thread, never on the main thread. Handlers
/// must not touch the scene; they post to <see cref="MainThread"/> or flip a flag.
/// </summary>
public sealed class IntervalTimer : IDisposable
{
    private readonly object _gate = new();
    private System.Threading.Timer? _timer;
    private double _intervalMs;
    private int _generation;

    public IntervalTimer(double intervalMs = 100, bool autoReset = true)
    {
        Interval = intervalMs;
        AutoReset = autoReset;
    }

    public event EventHandler? Elapsed;

    /// <summary>Milliseconds between firings.</summary>
    public double Interval
    {
        get => _intervalMs;
        set
        {
            if (value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The interval must be positive.");
            }
            _intervalMs = value;
        }
    }

    /// <summary>Fire repeatedly (true) or once per <see cref="Start"/> (false).</summary>
    public bool AutoReset { get; set; }

    public bool IsRunning { get; private set; }

    public void Start()
    {
        lock (_gate)
        {
            Stop();
            IsRunning = true;
            var generation = ++_generation;
            var due = TimeSpan.FromMilliseconds(_intervalMs);
            _timer = new System.Threading.Timer(_ => Fire(generation), null, due,
                AutoReset ? due : System.Threading.Timeout.InfiniteTimeSpan);
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            IsRunning = false;
            _generation++;
            _timer?.Dispose();
            _timer = null;
        }
    }

    public void Dispose() => Stop();

    private void Fire(int generation)
    {
        lock (_gate)
        {
            if (generation != _generation)
            {
                return;
            }
            if (!AutoReset)
            {
                IsRunning = false;
            }
        }
        try
        {
            Elapsed?.Invoke(this, EventArgs.Empty);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        // Handlers often only flip a flag that the main thread reads in its next frame: that frame must come.
        EngineHost.WakeCurrent();
    }
}
