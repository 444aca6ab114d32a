namespace Gantrel.Input;

using Gantrel.Engine.Scheduling;

/// <summary>The repeat state of a chord that is being held.</summary>
public sealed class TriggeredKeyCommand
{
    public const double HOLD_DELAY_MILLISECONDS = 1000;

    private readonly IntervalTimer? _timer;

    // Written by the timer's worker thread, read by the main thread in the next frame.
    private volatile bool _triggeredContinuously;

    public TriggeredKeyCommand(bool triggersContinuouslyWithoutDelay)
    {
        if (triggersContinuouslyWithoutDelay)
        {
            _triggeredContinuously = true;
            return;
        }
        _timer = new IntervalTimer(HOLD_DELAY_MILLISECONDS, autoReset: false);
        _timer.Elapsed += Timer_Elapsed;
        _timer.Start();
    }

    /// <summary>The chord now repeats in every frame.</summary>
    public bool TriggeredContinuously => _triggeredContinuously;

    private void Timer_Elapsed(object? sender, EventArgs e) => _triggeredContinuously = true;
}
