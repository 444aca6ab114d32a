using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.Channels;
using Gantrel.Engine;

namespace Gantrel.DesktopPlatform.Chromium;

/// <summary>
/// The DevTools protocol over one WebSocket to the browser, with flat sessions: commands for a page carry
/// its session id, and its events come back tagged with it. Commands are written in the order they are
/// sent; events are dispatched on the receiving thread in the order they arrive, so handlers must be quick
/// and never wait for a command's answer there.
/// </summary>
internal sealed class DevToolsConnection : IAsyncDisposable
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(60);
    private static readonly JsonSerializerOptions ParameterOptions = new()
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly ClientWebSocket _socket;
    private readonly ConcurrentDictionary<long, Pending> _pending = new();
    private readonly ConcurrentDictionary<string, DevToolsSession> _sessions = new();
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _closing = new();
    private long _nextId;
    private int _closed;

    private DevToolsConnection(ClientWebSocket socket)
    {
        _socket = socket;
    }

    /// <summary>Events without a session (the browser's own, such as Target.targetCreated).</summary>
    public event Action<string, JsonElement>? BrowserEventReceived;

    /// <summary>Raised once, on a worker thread, when the connection is lost or closed.</summary>
    public event Action? Closed;

    public bool IsClosed => Volatile.Read(ref _closed) == 1;

    public static async Task<DevToolsConnection> ConnectAsync(Uri endpoint, CancellationToken cancellation)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await socket.ConnectAsync(endpoint, cancellation).ConfigureAwait(false);
        var connection = new DevToolsConnection(socket);
        _ = Task.Run(connection.WriteLoopAsync);
        _ = Task.Run(connection.ReadLoopAsync);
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
        var pending = new Pending(method);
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

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var message in _outgoing.Reader.ReadAllAsync(_closing.Token).ConfigureAwait(false))
            {
                await _socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, _closing.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            // The read loop notices the loss and closes the connection.
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        Close();
    }

    private async Task ReadLoopAsync()
    {
        var buffer = new byte[1 << 16];
        var length = 0;
        try
        {
            while (!_closing.IsCancellationRequested)
            {
                if (length == buffer.Length)
                {
                    Array.Resize(ref buffer, buffer.Length * 2);
                }
                var result = await _socket.ReceiveAsync(buffer.AsMemory(length), _closing.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }
                length += result.Count;
                if (!result.EndOfMessage)
                {
                    continue;
                }
                Dispatch(buffer.AsMemory(0, length));
                length = 0;
                if (buffer.Length > 1 << 22)
                {
                    // One huge message (a page sent megabytes) should not pin that much memory for good.
                    buffer = new byte[1 << 16];
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        Close();
    }

    private void Dispatch(ReadOnlyMemory<byte> message)
    {
        using var document = JsonDocument.Parse(message);
        var root = document.RootElement;
        if (root.TryGetProperty("id", out var idElement) && idElement.TryGetInt64(out var id))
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
            return;
        }
        if (!root.TryGetProperty("method", out var methodElement))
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
            Log.Exception(e);
        }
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
            Log.Exception(e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!IsClosed && _socket.State == WebSocketState.Open)
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
            {
            }
        }
        Close();
        _socket.Dispose();
    }

    private sealed class Pending : IDisposable
    {
        private Timer? _timer;

        public Pending(string method)
        {
            Method = method;
        }

        public string Method { get; }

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
