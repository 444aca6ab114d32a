using System.Collections.Concurrent;

namespace Gantrel.Engine;

/// <summary>The main thread's queue of posted and delayed work.</summary>
public sealed class Scheduler
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<DelayedCall> _delayed = new();
    private int _mainThreadId;

    internal Scheduler()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public void Post(Action action) => _posted.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public DelayedCall Delay(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new DelayedCall(action, EngineHost.Current.TimeSinceStart + Math.Max(0, seconds));
        _delayed.Add(call);
        return call;
    }

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal void RunPosted()
    {
        // Only what was queued before this frame: work posted while draining waits for the next.
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            Run(action);
        }
    }

    internal void RunDue(double now)
    {
        if (_delayed.Count == 0)
        {
            return;
        }
        var due = _delayed.Where(c => c.IsCancelled || c.DueTime <= now).ToList();
        foreach (var call in due)
        {
            _delayed.Remove(call);
            if (!call.IsCancelled)
            {
                call.HasRun = true;
                Run(call.Action);
            }
        }
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
