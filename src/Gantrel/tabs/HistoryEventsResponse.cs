namespace Gantrel.Tabs;

using Gantrel.History;

/// <summary>The answer to a history request: the events in the order the history manager gave them.</summary>
public class HistoryEventsResponse
{
    public string? responseId;
    public HistoryEvent[] value = Array.Empty<HistoryEvent>();
}
