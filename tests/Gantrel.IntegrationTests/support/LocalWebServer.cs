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
    private readonly ConcurrentDictionary<string, (int Status, string Location)> _redirects = new();
    private readonly ConcurrentDictionary<string, TimeSpan> _delays = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentQueue<string> _userAgents = new();
    private readonly CancellationTokenSource _stopping = new();

    public LocalWebServer()
    {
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

    public void Add(string path, string contentType, byte[] body) => _pages[path] = (contentType, body);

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
                return;
            }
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
                var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                var requestLine = await reader.ReadLineAsync();
                if (requestLine == null)
                {
                    return;
                }
                string? line;
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                {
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
                var header = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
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
        _stopping.Cancel();
        _listener.Stop();
    }
}
