using System.Collections.Concurrent;

namespace Gantrel.Engine.Scheduling;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;

/// <summary>The main thread's queue of posted and delayed work.</summary>
public sealed class Scheduler
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<DelayedCall> _delayed = new();
    private readonly List<DelayedCall> _due = new();
    private readonly WakeSignal? _wake;
    private int _mainThreadId;

    internal Scheduler(WakeSignal? wake = null)
    {
        _wake = wake;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Work is queued that the next frame runs.</summary>
    public bool HasPosted => !_posted.IsEmpty;

    public void Post(Action action)
    {
        _posted.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));
        _wake?.Set();
    }

    public DelayedCall Delay(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new DelayedCall(action, EngineHost.Current.TimeSinceStart + Math.Max(0, seconds));
        _delayed.Add(call);
        return call;
    }

    /// <summary>Frame-time seconds from <paramref name="now"/> until the next delayed call is due (zero if one is late), or null with none waiting.</summary>
    public double? SecondsUntilNextDue(double now)
    {
        double? next = null;
        foreach (var call in _delayed)
        {
            if (!call.IsCancelled && (next == null || call.DueTime < next))
            {
                next = call.DueTime;
            }
        }
        return next is { } due ? Math.Max(0, due - now) : null;
    }

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <returns>How many actions ran.</returns>
    internal int RunPosted()
    {
        // Only what was queued before this frame: work posted while draining waits for the next.
        var count = _posted.Count;
        var ran = 0;
        for (; ran < count && _posted.TryDequeue(out var action); ran++)
        {
            Run(action);
        }
        return ran;
    }

    /// <returns>How many delayed calls ran (cancelled ones are dropped without counting).</returns>
    internal int RunDue(double now)
    {
        if (_delayed.Count == 0)
        {
            return 0;
        }
        _due.Clear();
        foreach (var call in _delayed)
        {
            if (call.IsCancelled || call.DueTime <= now)
            {
                _due.Add(call);
            }
        }
        var ran = 0;
        foreach (var call in _due)
        {
            _delayed.Remove(call);
            if (!call.IsCancelled)
            {
                call.HasRun = true;
                ran++;
                Run(call.Action);
            }
        }
        _due.Clear();
        return ran;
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
