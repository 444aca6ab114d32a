using System.Collections.Concurrent;

namespace Gantrel.History;

using Gantrel.Engine.Services;

/// <summary>
/// The one thread that uses the history database's connection while the app runs. Writes are queued
/// and run in the order they were asked for, each committed and synced on its own; the task of a
/// write completes only once it is in the file, so a visit is acknowledged only when a crash can no
/// longer lose it. Reads run on the same thread after every write queued before them, so they see
/// what was written first; the caller waits for their answer. Closing runs what is still queued.
/// </summary>
public sealed class HistoryWriter : IDisposable
{
    private readonly BlockingCollection<Action> _jobs = new();
    private readonly Thread _thread;
    private readonly object _gate = new();
    private Task _lastWrite = Task.CompletedTask;
    private bool _closed;

    public HistoryWriter()
    {
        // A background thread, so that it never keeps a dying process alive; a clean quit drains it in Dispose.
        _thread = new Thread(Run) { IsBackground = true, Name = "history writer" };
        _thread.Start();
    }

    /// <summary>
    /// Raised on the writer thread when a write fails, with what was asked and why (a full disk, a
    /// file that became read-only). Later writes still run; handlers must not wait for the frame thread.
    /// </summary>
    public event EventHandler<HistoryWriteFailedEventArgs>? WriteFailed;

    /// <summary>Whether the calling code runs on the writer thread.</summary>
    public bool IsWriterThread => Thread.CurrentThread == _thread;

    /// <summary>Queues a write; the task completes once it is stored, or faults with the reason it was not.</summary>
    /// <param name="description">what the write does, for the failure report ("record a visit")</param>
    public Task Write(string description, Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            EnsureOpen();
            _lastWrite = done.Task;
            _jobs.Add(() =>
            {
                try
                {
                    write();
                    done.SetResult();
                }
                catch (Exception exception)
                {
                    // Told before the failure completes the write, so that whoever waits for it finds it reported.
                    ReportFailure(new HistoryWriteFailedEventArgs(description, exception));
                    done.SetException(exception);
                }
            });
        }
        return done.Task;
    }

    /// <summary>Runs a read after every write queued so far and returns its answer; its error is raised to the caller.</summary>
    public T Read<T>(Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        if (IsWriterThread)
        {
            return read();
        }
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            EnsureOpen();
            _jobs.Add(() =>
            {
                try
                {
                    answer.SetResult(read());
                }
                catch (Exception exception)
                {
                    answer.SetException(exception);
                }
            });
        }
        return answer.Task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Completes once every write queued so far has run; it faults only when the last of them failed
    /// (earlier failures were reported through <see cref="WriteFailed"/>).
    /// </summary>
    public Task WhenWritten()
    {
        lock (_gate)
        {
            return _lastWrite;
        }
    }

    /// <summary>Runs what is queued, then ends the thread. Later writes and reads are refused.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }
            _closed = true;
            _jobs.CompleteAdding();
        }
        if (!IsWriterThread)
        {
            _thread.Join();
        }
    }

    private void EnsureOpen()
    {
        if (_closed)
        {
            throw new InvalidOperationException("The history database is closed.");
        }
    }

    private void ReportFailure(HistoryWriteFailedEventArgs failure)
    {
        try
        {
            WriteFailed?.Invoke(this, failure);
        }
        catch (Exception exception)
        {
            // An error escaping this thread would end the process and lose the writes still queued.
            Log.Exception(exception);
        }
    }

    private void Run()
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            job();
        }
        _jobs.Dispose();
    }
}
