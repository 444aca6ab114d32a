using SQLite;

namespace Gantrel.History;


/// <summary>One row of the history table; <see cref="HistoryEvent"/> is the shape the rest of the browser uses.</summary>
public class HistoryEventRecord
{
    [PrimaryKey, AutoIncrement]
    public int Id { get; set; }

    public string? TabId { get; set; }

    public string? Title { get; set; }

    /// <summary>Unix time in milliseconds, always a whole second.</summary>
    public long Timestamp { get; set; }

    public string? Type { get; set; }

    public string? Url { get; set; }

    public string? WindowId { get; set; }

    public HistoryEventRecord()
    {
    }

    public HistoryEventRecord(HistoryEvent historyEvent)
    {
        ArgumentNullException.ThrowIfNull(historyEvent);
        Id = historyEvent.Id;
        TabId = historyEvent.TabId;
        Timestamp = historyEvent.Timestamp;
        Type = historyEvent.Type;
        WindowId = historyEvent.WindowId;
        // The URL action's own type says how the page was reached; the history does not keep it.
        if (historyEvent.Type == HistoryEventType.UrlAction)
        {
            Title = historyEvent.UrlAction?.Title;
            Url = historyEvent.UrlAction?.Url;
        }
    }
}
