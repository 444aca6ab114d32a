namespace Gantrel.History;

using Gantrel.Engine.Services;

/// <summary>
/// The history's writes as the frame thread asks for them, stored by the database's writer thread.
/// A new visit takes its id here, at once, so that the caller can correct it later (a late title, a
/// redirect) while it is still queued: the correction is queued behind it and so lands after it.
/// Each write stores a copy of the event as it was when asked for; the caller may change its own.
/// One queue per table: it hands out the ids.
/// </summary>
internal sealed class HistoryWriteQueue
{
    private readonly HistoryEventStorage _storage;
    private readonly HistoryWriter _writer;
    private int _lastId;

    public HistoryWriteQueue(HistoryEventStorage storage)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _writer = storage.Database.Writer;
        _lastId = _writer.Read(storage.LastUsedId);
        // The frame thread no longer sees the error of a write, so it is told here.
        _writer.WriteFailed += (_, e) => Log.Error($"The history could not {e.Description}: {e.Error.Message}");
    }

    public HistoryWriter Writer => _writer;

    /// <summary>Queues the visit and returns it as it will be stored, with its new id.</summary>
    public HistoryEvent Insert(HistoryEvent historyEvent)
    {
        var record = new HistoryEventRecord(historyEvent) { Id = Interlocked.Increment(ref _lastId) };
        _writer.Write("record a visit", () => _storage.InsertWithId(record));
        return new HistoryEvent(record);
    }

    public void Update(HistoryEvent historyEvent)
    {
        var record = new HistoryEventRecord(historyEvent);
        _writer.Write("correct a visit", () => _storage.Update(record));
    }

    public void DeleteAll() => _writer.Write("delete the history", _storage.DeleteAll);

    public T Read<T>(Func<HistoryEventStorage, T> read) => _writer.Read(() => read(_storage));
}
