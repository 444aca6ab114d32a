namespace Gantrel.Tests.Chrome;

using Gantrel.Chrome;

/// <summary>A hover timer that ticks only when the test says so.</summary>
public sealed class ManualHoverTimer : IHoverTimer
{
    public event EventHandler? Elapsed;

    public bool Started { get; private set; }

    public bool Disposed { get; private set; }

    /// <summary>How often the limiter said it let a hover through.</summary>
    public int PeriodsUsed { get; private set; }

    public void Start() => Started = true;

    public void PeriodUsed() => PeriodsUsed++;

    public void Tick() => Elapsed?.Invoke(this, EventArgs.Empty);

    public void Dispose() => Disposed = true;
}
