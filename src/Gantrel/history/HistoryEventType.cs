namespace Gantrel.History;


/// <summary>
/// The kinds of history event. A URL-action event carries no type text at all: its type is the
/// null string, not an empty string and not a name, and so is its <c>Type</c> column.
/// </summary>
public static class HistoryEventType
{
    public static readonly string? UrlAction = null;
}
