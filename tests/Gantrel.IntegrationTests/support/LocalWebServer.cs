using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gantrel.IntegrationTests.Support;


/// <summary>
/// A small HTTP server on 127.0.0.1 and a random port, serving fixed pages by path and recording every
/// request it gets. Enough HTTP/1.1 for a browser: GET and POST, one request per connection.
/// </summary>
public sealed class LocalWebServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly ConcurrentDictionary<string, (string ContentType, byte[] Body)> _pages = new();
    private readonly ConcurrentDictionary<string, (string Headers, bool Stall)> _extras = new();
    private readonly ConcurrentDictionary<string, (int Status, string Location)> _redirects = new();
    private readonly ConcurrentDictionary<string, TimeSpan> _delays = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentDictionary<string, Func<LocalRequest, LocalResponse>> _handlers = new();
    private readonly ConcurrentQueue<string> _userAgents = new();
    private readonly CancellationTokenSource _stopping = new();

    public LocalWebServer()
    {
        // Port 0 lets the system choose a free port, which is known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Request targets (path and query) in the order they arrived.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>The User-Agent header of every request, in the order they came.</summary>
    public IReadOnlyList<string> UserAgents => _userAgents.ToArray();

    public void AddPage(string path, string html) => Add(path, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(html));

    /// <summary>
    /// A second call for the same path replaces the page. The path must have no query, since
    /// lookups cut it off.
    /// </summary>
    public void Add(string path, string contentType, byte[] body) => _pages[path] = (contentType, body);

    /// <summary>Answers the path with whatever the handler makes of the request (its method, headers and body).</summary>
    public void AddHandler(string path, Func<LocalRequest, LocalResponse> handler) => _handlers[path] = handler;

    /// <summary>
    /// A file sent as an attachment under the name. A stalled one sends half of its bytes and then
    /// nothing more until the server stops, as a download that hangs.
    /// </summary>
    public void AddDownload(string path, string fileName, byte[] body, bool stall = false)
    {
        _pages[path] = ("application/octet-stream", body);
        _extras[path] = ($"Content-Disposition: attachment; filename=\"{fileName}\"\r\n", stall);
    }

    /// <summary>Answers the path only after the delay: a slow server.</summary>
    public void Delay(string path, TimeSpan delay) => _delays[path] = delay;

    /// <summary>Answers the path with a redirect (301, 302, 307 …) to the location.</summary>
    public void AddRedirect(string path, int status, string location) => _redirects[path] = (status, location);

    private async Task AcceptLoop()
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stopping.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener makes the accept throw, which is the normal
                // way out of the loop.
                return;
            }
            // Not awaited, so a slow connection does not hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                // Latin-1 maps every byte to one character, so a body read as text keeps its bytes.
                var reader = new StreamReader(stream, Encoding.Latin1, leaveOpen: true);
                var requestLine = await reader.ReadLineAsync();
                if (requestLine == null)
                {
                    return;
                }
                string? line;
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                {
                    var colon = line.IndexOf(':');
                    if (colon > 0)
                    {
                        headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                    }
                    if (line.StartsWith("User-Agent:", StringComparison.OrdinalIgnoreCase))
                    {
                        _userAgents.Enqueue(line["User-Agent:".Length..].Trim());
                    }
                }
                var target = requestLine.Split(' ')[1];
                _requests.Enqueue(target);
                var path = target.Split('?')[0];
                if (_delays.TryGetValue(path, out var delay))
                {
                    await Task.Delay(delay, _stopping.Token);
                }
                if (_handlers.TryGetValue(path, out var handler))
                {
                    var sent = new char[headers.TryGetValue("Content-Length", out var length) && int.TryParse(length, out var count) ? count : 0];
                    var read = 0;
                    while (read < sent.Length)
                    {
                        var got = await reader.ReadAsync(sent.AsMemory(read));
                        if (got == 0)
                        {
                            break;
                        }
                        read += got;
                    }
                    var request = new LocalRequest(requestLine.Split(' ')[0], target, headers, Encoding.Latin1.GetBytes(sent, 0, read));
                    var response = handler(request);
                    var head = $"HTTP/1.1 {response.Status}\r\n{string.Concat(response.Headers.Select(h => $"{h.Key}: {h.Value}\r\n"))}Content-Type: {response.ContentType}\r\nContent-Length: {response.Body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.Latin1.GetBytes(head));
                    await stream.WriteAsync(response.Body);
                    await stream.FlushAsync();
                    return;
                }
                if (_redirects.TryGetValue(path, out var redirect))
                {
                    var moved = $"HTTP/1.1 {redirect.Status} Redirect\r\nLocation: {redirect.Location}\r\nContent-Length: 0\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(moved));
                    await stream.FlushAsync();
                    return;
                }
                var (status, type, body) = _pages.TryGetValue(path, out var page)
                    ? ("200 OK", page.ContentType, page.Body)
                    : ("404 Not Found", "text/html; charset=utf-8", Encoding.UTF8.GetBytes("<title>Not found</title><p>Not found</p>"));
                var extra = _extras.TryGetValue(path, out var e) ? e : ("", false);
                var header = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\n{extra.Item1}Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                if (extra.Item2)
                {
                    await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                    await stream.FlushAsync();
                    await Task.Delay(Timeout.Infinite, _stopping.Token).ContinueWith(_ => { });
                    return;
                }
                await stream.WriteAsync(body);
                await stream.FlushAsync();
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        // Cancelled first, so that the loop stops accepting; connections already being served are
        // not waited for.
        _stopping.Cancel();
        _listener.Stop();
    }
}

/// <summary>A request as a handler of <see cref="LocalWebServer"/> sees it; the body's bytes as sent.</summary>
public sealed record LocalRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>A handler's answer: the status line's code and reason ("401 Unauthorized"), extra headers, the body.</summary>
public sealed record LocalResponse(string Status, IReadOnlyDictionary<string, string> Headers, string ContentType, byte[] Body)
{
    public static LocalResponse Html(string status, string html, IReadOnlyDictionary<string, string>? headers = null) =>
        new(status, headers ?? new Dictionary<string, string>(), "text/html; charset=utf-8", Encoding.UTF8.GetBytes(html));
}
