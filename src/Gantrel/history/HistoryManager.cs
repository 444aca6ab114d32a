using SQLite;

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
    private string? _writeFailure;

    public HistoryManager(HistoryEventStorage historyEventStorage)
    {
        _historyEventStorage = historyEventStorage ?? throw new ArgumentNullException(nameof(historyEventStorage));
    }

    /// <summary>
    /// Raised when visits stop being kept: the history file could not be written (a full disk, a file
    /// made read-only). Raised once; again only after writes have worked in between.
    /// </summary>
    public event EventHandler<EventArgs<string>>? KeepingFailed;

    /// <summary>Why visits are not being kept now, or null while they are.</summary>
    public string? NotKeptReason => _historyEventStorage.UnavailableReason ?? _writeFailure;

    /// <summary>
    /// Stamps the event with the current time in whole seconds (changing the caller's object) and
    /// stores it; returns the stored event with its new <see cref="HistoryEvent.Id"/>, which is the
    /// one to keep for later updates.
    /// </summary>
    public HistoryEvent AddEvent(HistoryEvent historyEvent)
    {
        ArgumentNullException.ThrowIfNull(historyEvent);
        if (historyEvent.Type != HistoryEventType.UrlAction)
        {
            throw new NotSupportedException("Unsupported HistoryEvent type: " + historyEvent.Type);
        }
        historyEvent.Timestamp = Utils.GetUnixTimestamp();
        try
        {
            var stored = _historyEventStorage.Insert(historyEvent);
            Written();
            return stored;
        }
        catch (SQLiteException e)
        {
            // The visit is lost, but the page it belongs to must not be: the caller goes on with the
            // event it gave, which has no row to update later.
            WriteFailed(e);
            return historyEvent;
        }
    }

    /// <summary>Overwrites the stored event with the same <see cref="HistoryEvent.Id"/>.</summary>
    public void UpdateEvent(HistoryEvent historyEvent)
    {
        try
        {
            // An update may fit where a new row does not: only a stored visit says that writing works again.
            _historyEventStorage.Update(historyEvent);
        }
        catch (SQLiteException e)
        {
            WriteFailed(e);
        }
    }

    public void ClearHistory()
    {
        try
        {
            _historyEventStorage.DeleteAll();
            Written();
        }
        catch (SQLiteException e)
        {
            WriteFailed(e);
        }
    }

    protected virtual void OnKeepingFailed(EventArgs<string> e) => KeepingFailed?.Invoke(this, e);

    private void WriteFailed(SQLiteException e)
    {
        if (_writeFailure != null)
        {
            return;
        }
        _writeFailure = $"the history file could not be written ({e.Message})";
        Log.Error($"Visits are not being kept: {_writeFailure}. Writing is tried again with every visit.");
        OnKeepingFailed(new EventArgs<string>(_writeFailure));
    }

    private void Written()
    {
        if (_writeFailure == null)
        {
            return;
        }
        _writeFailure = null;
        Log.Info("The history file can be written again; visits are kept again.");
    }

    /// <summary>One page (zero-based) of up to 150 events, newest first, optionally filtered by title or URL.</summary>
    public List<HistoryEvent> GetEvents(int page, string? search) => _historyEventStorage.Query(page, search);

    /// <summary>Zero or one event: the newest whose URL begins with the text, also after "http://", "https://" or "www.".</summary>
    public List<HistoryEvent> GetAutocompleteSuggestions(string urlSubstring) => _historyEventStorage.Query(urlSubstring);
}
