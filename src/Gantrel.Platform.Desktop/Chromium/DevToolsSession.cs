using System.Text.Json;

namespace Gantrel.Platform.Desktop.Chromium;


/// <summary>One attached page target of a <see cref="DevToolsConnection"/>.</summary>
internal sealed class DevToolsSession
{
    private readonly DevToolsConnection _connection;
    private int _detached;

    public DevToolsSession(DevToolsConnection connection, string sessionId)
    {
        _connection = connection;
        SessionId = sessionId;
    }

    public string SessionId { get; }

    /// <summary>Event name and parameters, on the connection's receiving thread; the parameters are valid only during the call.</summary>
    public event Action<string, JsonElement>? EventReceived;

    public bool IsDetached => Volatile.Read(ref _detached) == 1 || _connection.IsClosed;

    public Task<JsonElement> SendAsync(string method, object? parameters = null) =>
        _connection.SendAsync(method, parameters, SessionId);

    internal void Dispatch(string method, JsonElement parameters) => EventReceived?.Invoke(method, parameters);

    internal void MarkDetached() => Volatile.Write(ref _detached, 1);

    /// <summary>Since when the oldest command still waiting for this page's answer was sent (navigations left out).</summary>
    public DateTime? OldestPendingSince => _connection.OldestPendingSince(SessionId);

    /// <summary>Fails the commands still waiting for this page's answer.</summary>
    public void FailPending(string reason) => _connection.FailPending(SessionId, reason);

    public void Forget()
    {
        MarkDetached();
        _connection.ForgetSession(SessionId);
    }
}
