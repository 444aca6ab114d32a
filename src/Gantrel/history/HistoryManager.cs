namespace Gantrel.History;

using Gantrel.Shared;

/// <summary>
/// The history service shared by every tab and window view: stamps and records visits, corrects
/// the last one, and serves the history page and the address bar's suggestion.
/// </summary>
public class HistoryManager
{
    private readonly HistoryEventStorage _historyEventStorage;

    public HistoryManager(HistoryEventStorage historyEventStorage)
    {
        _historyEventStorage = historyEventStorage ?? throw new ArgumentNullException(nameof(historyEventStorage));
    }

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
        return _historyEventStorage.Insert(historyEvent);
    }

    /// <summary>Overwrites the stored event with the same <see cref="HistoryEvent.Id"/>.</summary>
    public void UpdateEvent(HistoryEvent historyEvent) => _historyEventStorage.Update(historyEvent);

    public void ClearHistory() => _historyEventStorage.DeleteAll();

    /// <summary>One page (zero-based) of up to 150 events, newest first, optionally filtered by title or URL.</summary>
    public List<HistoryEvent> GetEvents(int page, string? search) => _historyEventStorage.Query(page, search);

    /// <summary>Zero or one event: the newest whose URL begins with the text, also after "http://", "https://" or "www.".</summary>
    public List<HistoryEvent> GetAutocompleteSuggestions(string urlSubstring) => _historyEventStorage.Query(urlSubstring);
}
