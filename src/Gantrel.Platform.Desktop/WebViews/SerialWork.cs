using Gantrel.Engine;

namespace Gantrel.DesktopPlatform.WebViews;

/// <summary>
/// Work items that run one after another, in the order they were queued, off the caller's thread. The
/// plug-in's calls come from the main thread and must return at once, yet reach the page in order.
/// </summary>
internal sealed class SerialWork
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;

    public void Enqueue(Func<Task> work)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => Run(work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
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
