using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Threading.Channels;

namespace Gantrel.Platform.Desktop.Chromium;


/// <summary>
/// The DevTools protocol over the browser's pipe (no network port that anyone else could reach), with flat
/// sessions: commands for a page carry its session id, and its events come back tagged with it. Each
/// message is JSON ended by a NUL byte. Commands are written in the order they are sent; events are
/// dispatched on the receiving thread in the order they arrive, so handlers must be quick and never wait
/// for a command's answer there. Messages over the cap are dropped unread, so that a page cannot make
/// the program hold hundreds of megabytes.
/// </summary>
internal sealed partial class DevToolsConnection : IAsyncDisposable
{
    /// <summary>The largest message read from the browser; frames and capped bridge messages fit well below it.</summary>
    public const int MAX_MESSAGE_BYTES = 16 << 20;

    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(60);
    private static readonly byte[] Terminator = { 0 };
    private static readonly JsonSerializerOptions ParameterOptions = new()
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly Stream _commands;
    private readonly Stream _events;
    private readonly NulDelimitedReader _reader;
    private readonly int _maxMessageBytes;
    private readonly RateLimitedWarning _droppedWarning = new();
    private readonly RateLimitedWarning _failureWarning = new();
    private readonly ConcurrentDictionary<long, Pending> _pending = new();
    private readonly ConcurrentDictionary<string, DevToolsSession> _sessions = new();
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _closing = new();
    private long _nextId;
    private int _closed;

    private DevToolsConnection(Stream commands, Stream events, int maxMessageBytes)
    {
        _commands = commands;
        _events = events;
        _maxMessageBytes = maxMessageBytes;
        _reader = new NulDelimitedReader(events, maxMessageBytes);
    }

    /// <summary>Events without a session (the browser's own, such as Target.targetCreated).</summary>
    public event Action<string, JsonElement>? BrowserEventReceived;

    /// <summary>Raised once, on a worker thread, when the connection is lost or closed.</summary>
    public event Action? Closed;

    public bool IsClosed => Volatile.Read(ref _closed) == 1;

    /// <param name="commands">the stream the browser reads its commands from</param>
    /// <param name="events">the stream the browser writes its answers and events to</param>
    public static DevToolsConnection Open(Stream commands, Stream events, int maxMessageBytes = MAX_MESSAGE_BYTES)
    {
        var connection = new DevToolsConnection(commands, events, maxMessageBytes);
        _ = Task.Factory.StartNew(connection.WriteLoopAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        _ = Task.Factory.StartNew(connection.ReadLoopAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        return connection;
    }

    /// <summary>A handle for a page session that Target.attachToTarget{flatten:true} returned.</summary>
    public DevToolsSession OpenSession(string sessionId)
    {
        var session = new DevToolsSession(this, sessionId);
        _sessions[sessionId] = session;
        return session;
    }

    internal void ForgetSession(string sessionId) => _sessions.TryRemove(sessionId, out _);

    /// <summary>
    /// Queues the command at once (so commands keep the order of the calls) and completes with its result.
    /// </summary>
    public Task<JsonElement> SendAsync(string method, object? parameters = null, string? sessionId = null)
    {
        var id = Interlocked.Increment(ref _nextId);
        var pending = new Pending(method, sessionId);
        if (IsClosed)
        {
            pending.Completion.SetException(new DevToolsException($"{method} was not sent: the browser connection is closed."));
            return pending.Completion.Task;
        }
        pending.StartTimeout(CommandTimeout, () => _pending.TryRemove(id, out _));
        _pending[id] = pending;
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", id);
            writer.WriteString("method", method);
            if (sessionId != null)
            {
                writer.WriteString("sessionId", sessionId);
            }
            writer.WritePropertyName("params");
            if (parameters == null)
            {
                writer.WriteStartObject();
                writer.WriteEndObject();
            }
            else
            {
                JsonSerializer.Serialize(writer, parameters, parameters.GetType(), ParameterOptions);
            }
            writer.WriteEndObject();
        }
        if (!_outgoing.Writer.TryWrite(buffer.WrittenSpan.ToArray()))
        {
            _pending.TryRemove(id, out _);
            pending.Completion.TrySetException(new DevToolsException($"{method} was not sent: the browser connection is closed."));
            pending.Dispose();
            return pending.Completion.Task;
        }
        return pending.Completion.Task;
    }

    /// <summary>Fails every command still waiting for the session's answer: its page is dead and will not answer.</summary>
    public void FailPending(string sessionId, string reason)
    {
        foreach (var (id, pending) in _pending)
        {
            if (pending.SessionId == sessionId && _pending.TryRemove(id, out _))
            {
                pending.Completion.TrySetException(new DevToolsException($"{pending.Method} got no answer: {reason}."));
                pending.Dispose();
            }
        }
    }

    /// <summary>
    /// When the oldest command of the session that still waits for its answer was sent, leaving out
    /// navigations (which wait for the network); null when none waits.
    /// </summary>
    public DateTime? OldestPendingSince(string sessionId)
    {
        DateTime? oldest = null;
        foreach (var pending in _pending.Values)
        {
            if (pending.SessionId == sessionId && pending.Method != "Page.navigate" && (oldest == null || pending.Sent < oldest))
            {
                oldest = pending.Sent;
            }
        }
        return oldest;
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var message in _outgoing.Reader.ReadAllAsync(_closing.Token).ConfigureAwait(false))
            {
                // The pipe takes blocking writes only; this loop has a thread of its own.
                _commands.Write(message);
                _commands.Write(Terminator);
                _commands.Flush();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The browser went away; the read loop notices too.
        }
        catch (Exception e)
        {
            _failureWarning.Warn($"Writing to the browser failed: {e.Message}");
        }
        Close();
    }

    private async Task ReadLoopAsync()
    {
        try
        {
            while (!_closing.IsCancellationRequested)
            {
                var message = await _reader.ReadAsync(_closing.Token).ConfigureAwait(false);
                if (message == null)
                {
                    break;
                }
                if (message.Value.TooLarge)
                {
                    DropTooLarge(message.Value);
                    continue;
                }
                Dispatch(message.Value.Bytes);
                _reader.ShrinkBuffer();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            _failureWarning.Warn($"Reading from the browser failed: {e.Message}");
        }
        Close();
    }

    /// <summary>
    /// A message over the cap is lost. If it was the answer to a command (the browser writes "id" first),
    /// that command fails now instead of waiting for its time-out.
    /// </summary>
    private void DropTooLarge(NulDelimitedReader.Message message)
    {
        var head = Encoding.UTF8.GetString(message.Bytes.Span);
        var what = "an event";
        var answer = AnswerHead().Match(head);
        if (answer.Success && long.TryParse(answer.Groups[1].ValueSpan, out var id) && _pending.TryRemove(id, out var pending))
        {
            what = "the answer to " + pending.Method;
            pending.Completion.TrySetException(new DevToolsException(
                $"{pending.Method} failed: its answer of {message.Length} bytes is over the limit of {_maxMessageBytes} bytes."));
            pending.Dispose();
        }
        else if (MethodHead().Match(head) is { Success: true } method)
        {
            what = method.Groups[1].Value;
        }
        _droppedWarning.Warn($"A message from the browser ({what}, {message.Length} bytes) was over the limit of {_maxMessageBytes} bytes and was dropped.");
    }

    [GeneratedRegex("^\\{\"id\":(\\d+)")]
    private static partial Regex AnswerHead();

    [GeneratedRegex("^\\{\"method\":\"([A-Za-z.]+)\"")]
    private static partial Regex MethodHead();

    private void Dispatch(ReadOnlyMemory<byte> message)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(message);
        }
        catch (JsonException e)
        {
            _failureWarning.Warn($"The browser sent a message that is not JSON: {e.Message}");
            return;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.TryGetProperty("id", out var idElement) && idElement.TryGetInt64(out var id))
            {
                Complete(id, root);
                return;
            }
            if (!root.TryGetProperty("method", out var methodElement) || methodElement.ValueKind != JsonValueKind.String)
            {
                return;
            }
            var method = methodElement.GetString() ?? "";
            var parameters = root.TryGetProperty("params", out var p) ? p : default;
            try
            {
                if (root.TryGetProperty("sessionId", out var sessionElement))
                {
                    if (_sessions.TryGetValue(sessionElement.GetString() ?? "", out var session))
                    {
                        session.Dispatch(method, parameters);
                    }
                }
                else
                {
                    BrowserEventReceived?.Invoke(method, parameters);
                }
            }
            catch (Exception e)
            {
                // Events carry what pages put in them; one that a handler could not read is a warning, not a crash.
                _failureWarning.Warn($"The browser event {method} could not be handled: {e.Message}");
            }
        }
    }

    private void Complete(long id, JsonElement root)
    {
        if (!_pending.TryRemove(id, out var pending))
        {
            return;
        }
        if (root.TryGetProperty("error", out var error))
        {
            var text = error.TryGetProperty("message", out var m) ? m.GetString() : error.GetRawText();
            pending.Completion.TrySetException(new DevToolsException($"{pending.Method} failed: {text}"));
        }
        else
        {
            pending.Completion.TrySetResult(root.TryGetProperty("result", out var r) ? r.Clone() : default);
        }
        pending.Dispose();
    }

    private void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) == 1)
        {
            return;
        }
        _closing.Cancel();
        _outgoing.Writer.TryComplete();
        foreach (var id in _pending.Keys)
        {
            if (_pending.TryRemove(id, out var pending))
            {
                pending.Completion.TrySetException(new DevToolsException($"{pending.Method} got no answer: the browser connection closed."));
                pending.Dispose();
            }
        }
        foreach (var session in _sessions.Values)
        {
            session.MarkDetached();
        }
        try
        {
            Closed?.Invoke();
        }
        catch (Exception e)
        {
            _failureWarning.Warn($"Closing the browser connection failed: {e.Message}");
        }
    }

    /// <summary>Closes the pipe; the browser takes its end as the order to quit.</summary>
    public ValueTask DisposeAsync()
    {
        Close();
        foreach (var stream in new[] { _commands, _events })
        {
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
                // The browser is gone already.
            }
        }
        return ValueTask.CompletedTask;
    }

    private sealed class Pending : IDisposable
    {
        private Timer? _timer;

        public Pending(string method, string? sessionId)
        {
            Method = method;
            SessionId = sessionId;
        }

        public string Method { get; }

        public string? SessionId { get; }

        public DateTime Sent { get; } = DateTime.UtcNow;

        public TaskCompletionSource<JsonElement> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void StartTimeout(TimeSpan timeout, Action forget)
        {
            _timer = new Timer(_ =>
            {
                forget();
                Completion.TrySetException(new DevToolsException($"{Method} got no answer within {timeout.TotalSeconds:0} s."));
            }, null, timeout, Timeout.InfiniteTimeSpan);
        }

        public void Dispose() => _timer?.Dispose();
    }
}
