namespace Gantrel.Engine.Scheduling;

/// <summary>
/// Wakes a sleeping frame loop. Anything that brings the main thread work from elsewhere sets it: input,
/// posted work, by-name calls, texture frames, interval timers. Safe from any thread.
/// </summary>
public sealed class WakeSignal : IDisposable
{
    private readonly ManualResetEventSlim _event = new(false, spinCount: 0);

    public bool IsSet => _event.IsSet;

    public void Set() => _event.Set();

    /// <summary>Blocks until the signal is set or the timeout passes; true when it was set.</summary>
    public bool Wait(TimeSpan timeout)
    {
        // Whole milliseconds, rounded up: a wait cut down to nothing would have the loop spin until a
        // delayed call is due instead of sleeping until then.
        var milliseconds = timeout <= TimeSpan.Zero ? 0 : (int)Math.Min(int.MaxValue, Math.Ceiling(timeout.TotalMilliseconds));
        return _event.Wait(milliseconds);
    }

    /// <summary>For a wait on this and other handles at once.</summary>
    internal WaitHandle WaitHandle => _event.WaitHandle;

    /// <summary>The frame loop clears it once it has taken the work that was waiting.</summary>
    internal void Reset() => _event.Reset();

    public void Dispose() => _event.Dispose();
}
