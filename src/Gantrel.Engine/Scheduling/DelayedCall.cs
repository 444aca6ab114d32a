namespace Gantrel.Engine.Scheduling;

/// <summary>A call waiting for its time on the main thread; cancel it to drop it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Action action, double dueTime)
    {
        Action = action;
        DueTime = dueTime;
    }

    internal Action Action { get; }

    internal double DueTime { get; }

    public bool IsCancelled { get; private set; }

    public bool HasRun { get; internal set; }

    public void Cancel() => IsCancelled = true;
}
