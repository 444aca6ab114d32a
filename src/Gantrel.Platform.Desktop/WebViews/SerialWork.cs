namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;

/// <summary>
/// Work items that run one after another, in the order they were queued, off the caller's thread. The
/// plug-in's calls come from the main thread and must return at once, yet reach the page in order.
/// </summary>
internal sealed class SerialWork
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private long _runningSinceTicks;

    /// <summary>Since when the item that runs now has been running; null while none runs.</summary>
    public DateTime? RunningSince
    {
        get
        {
            var ticks = Interlocked.Read(ref _runningSinceTicks);
            return ticks == 0 ? null : new DateTime(ticks, DateTimeKind.Utc);
        }
    }

    public void Enqueue(Func<Task> work)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => RunTimed(work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Completes when everything queued so far has run.</summary>
    public Task Idle()
    {
        lock (_gate)
        {
            return _tail;
        }
    }

    private async Task RunTimed(Func<Task> work)
    {
        Interlocked.Exchange(ref _runningSinceTicks, DateTime.UtcNow.Ticks);
        try
        {
            await Run(work).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Exchange(ref _runningSinceTicks, 0);
        }
    }

    private static async Task Run(Func<Task> work)
    {
        try
        {
            await work().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"A web view command failed: {e.Message}");
        }
    }
}
