namespace Gantrel.History;

/// <summary>A history write that did not reach the file: what it was to do, and the database layer's error.</summary>
public sealed class HistoryWriteFailedEventArgs : EventArgs
{
    public HistoryWriteFailedEventArgs(string description, Exception error)
    {
        Description = description ?? throw new ArgumentNullException(nameof(description));
        Error = error ?? throw new ArgumentNullException(nameof(error));
    }

    /// <summary>What the write was to do, such as "record a visit".</summary>
    public string Description { get; }

    public Exception Error { get; }
}
