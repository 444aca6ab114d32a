using System.Text.Json.Serialization;

namespace Gantrel.History;

using Gantrel.Shared;

/// <summary>
/// One recorded visit (or, in principle, another kind of event named by <see cref="Type"/>).
/// Written to pages with every key present and missing strings as "".
/// </summary>
[JsonConverter(typeof(HistoryEventJsonConverter))]
public class HistoryEvent
{
    public int Id;
    public string? TabId;

    /// <summary>Unix time in milliseconds, always a whole second.</summary>
    public long Timestamp;

    /// <summary>Null for URL-action events (<see cref="HistoryEventType.UrlAction"/>).</summary>
    public string? Type;

    /// <summary>The page visited; set only for URL-action events.</summary>
    public UrlAction? UrlAction;

    public string? WindowId;

    public HistoryEvent()
    {
    }

    public HistoryEvent(HistoryEventRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Id = record.Id;
        TabId = record.TabId;
        Timestamp = record.Timestamp;
        Type = record.Type;
        WindowId = record.WindowId;
        if (record.Type == HistoryEventType.UrlAction)
        {
            UrlAction = new UrlAction(record.Url, record.Title, null);
        }
    }
}
