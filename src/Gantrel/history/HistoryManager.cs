namespace Gantrel.History;

using Gantrel.Engine.Services;
using Gantrel.Shared;

/// <summary>
/// The history service shared by every tab and window view: stamps and records visits, corrects
/// the last one, and serves the history page and the address bar's suggestion.
/// </summary>
public class HistoryManager
{
    private readonly HistoryEventStorage _historyEventStorage;

    // Writes leave the frame thread: a synced commit takes milliseconds.
    private readonly HistoryWriteQueue _writes;

    // Why writes fail now; set and cleared on the writer thread, read anywhere.
    private volatile string? _writeFailure;

    public HistoryManager(HistoryEventStorage historyEventStorage)
    {
        _historyEventStorage = historyEventStorage ?? throw new ArgumentNullException(nameof(historyEventStorage));
        _writes = new HistoryWriteQueue(historyEventStorage);
        _writes.Writer.WriteFailed += Writer_WriteFailed;
    }

    /// <summary>
    /// Raised when visits stop being kept (the first failed write after writes worked); again only
    /// once a visit was stored in between. Raised on the history writer's thread.
    /// </summary>
    public event EventHandler<EventArgs<string>>? KeepingFailed;

    /// <summary>Why visits are not being kept now (the file could not be opened, or writes fail), or null while they are.</summary>
    public string? NotKeptReason => _historyEventStorage.UnavailableReason ?? _writeFailure;

    /// <summary>
    /// A write that did not reach the file (the disk is full, the file became read-only). Raised on
    /// the history writer's thread; the writes after it are still tried.
    /// </summary>
    public event EventHandler<HistoryWriteFailedEventArgs>? WriteFailed
    {
        add => _writes.Writer.WriteFailed += value;
        remove => _writes.Writer.WriteFailed -= value;
    }

    /// <summary>
    /// Completes once every write asked for so far is in the file, so that a crash cannot lose it;
    /// faults when the last of them failed.
    /// </summary>
    public Task WhenWritten() => _writes.Writer.WhenWritten();

    /// <summary>
    /// Stamps the event with the current time in whole seconds (changing the caller's object) and
    /// queues it to be stored; returns the event as stored, with its new <see cref="HistoryEvent.Id"/>,
    /// which is the one to keep for later updates. <see cref="WhenWritten"/> tells when it is stored.
    /// </summary>
    public HistoryEvent AddEvent(HistoryEvent historyEvent)
    {
        ArgumentNullException.ThrowIfNull(historyEvent);
        if (historyEvent.Type != HistoryEventType.UrlAction)
        {
            throw new NotSupportedException("Unsupported HistoryEvent type: " + historyEvent.Type);
        }
        historyEvent.Timestamp = Utils.GetUnixTimestamp();
        var stored = _writes.Insert(historyEvent);
        if (_writeFailure != null)
        {
            // Only a stored visit says that the file takes writes again (an update may fit where a row does not).
            _writes.Writer.WhenWritten().ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully && _writeFailure != null)
                {
                    _writeFailure = null;
                    Log.Info("The history file takes writes again; visits are kept again.");
                }
            }, TaskScheduler.Default);
        }
        return stored;
    }

    /// <summary>Overwrites the stored event with the same <see cref="HistoryEvent.Id"/>, as the event is now.</summary>
    public void UpdateEvent(HistoryEvent historyEvent)
    {
        ArgumentNullException.ThrowIfNull(historyEvent);
        _writes.Update(historyEvent);
    }

    public void ClearHistory() => _writes.DeleteAll();

    protected virtual void OnKeepingFailed(EventArgs<string> e) => KeepingFailed?.Invoke(this, e);

    private void Writer_WriteFailed(object? sender, HistoryWriteFailedEventArgs e)
    {
        if (_writeFailure != null)
        {
            return;
        }
        _writeFailure = $"the history file could not be written ({e.Error.Message})";
        OnKeepingFailed(new EventArgs<string>(_writeFailure));
    }

    /// <summary>One page (zero-based) of up to 150 events, newest first, optionally filtered by title or URL; sees every write asked for before it.</summary>
    public List<HistoryEvent> GetEvents(int page, string? search) => _writes.Read(storage => storage.Query(page, search));

    /// <summary>Whether the history holds a visit of exactly this URL; sees every write asked for before it.</summary>
    public bool IsVisited(string url) => _writes.Read(storage => storage.HasUrl(url));

    /// <summary>Zero or one event: the newest whose URL begins with the text, also after "http://", "https://" or "www."; sees every write asked for before it.</summary>
    public List<HistoryEvent> GetAutocompleteSuggestions(string urlSubstring) => _writes.Read(storage => storage.Query(urlSubstring));
}
