namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// One document the main frame showed, from its commit until the next one replaced it, with its main
/// world (the page's own script context). Scripts and messages the application meant for a document
/// run in its main world only, so a page that came later never gets them.
/// </summary>
internal sealed class PageDocument
{
    private readonly object _gate = new();
    private TaskCompletionSource<string?> _mainWorld = NewWaiter();
    private int _mainWorldId;
    private string? _mainWorldUniqueId;
    private bool _replaced;

    public PageDocument(WebViewPage page)
    {
        Page = page;
    }

    public WebViewPage Page { get; }

    /// <summary>The main world's context id, 0 while there is none; ids are only unique within one renderer.</summary>
    public int MainWorldId
    {
        get
        {
            lock (_gate)
            {
                return _mainWorldId;
            }
        }
    }

    public bool IsReplaced
    {
        get
        {
            lock (_gate)
            {
                return _replaced;
            }
        }
    }

    public void MainWorldCreated(int id, string? uniqueId)
    {
        lock (_gate)
        {
            if (_replaced)
            {
                return;
            }
            _mainWorldId = id;
            _mainWorldUniqueId = uniqueId;
            _mainWorld.TrySetResult(uniqueId);
        }
    }

    /// <summary>The main world went away (the document is being left); a new one may follow for the same document.</summary>
    public void MainWorldLost(int? id = null)
    {
        lock (_gate)
        {
            if (id != null && id != _mainWorldId)
            {
                return;
            }
            _mainWorldId = 0;
            _mainWorldUniqueId = null;
            if (_mainWorld.Task.IsCompleted)
            {
                _mainWorld = NewWaiter();
            }
        }
    }

    /// <summary>Another document took its place; nothing reaches this one any more.</summary>
    public void Replace()
    {
        lock (_gate)
        {
            _replaced = true;
            _mainWorldId = 0;
            _mainWorldUniqueId = null;
            _mainWorld.TrySetResult(null);
        }
    }

    /// <summary>
    /// The main world's unique id, waiting a little for it right after the commit; null when the document
    /// was replaced or has no main world in time.
    /// </summary>
    public async Task<string?> MainWorldAsync(TimeSpan wait)
    {
        Task<string?> waiter;
        lock (_gate)
        {
            if (_replaced)
            {
                return null;
            }
            if (_mainWorldUniqueId != null)
            {
                return _mainWorldUniqueId;
            }
            waiter = _mainWorld.Task;
        }
        var finished = await Task.WhenAny(waiter, Task.Delay(wait)).ConfigureAwait(false);
        return finished == waiter ? await waiter.ConfigureAwait(false) : null;
    }

    private static TaskCompletionSource<string?> NewWaiter() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
