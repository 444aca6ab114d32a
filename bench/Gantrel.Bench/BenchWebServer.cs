/*
 * Serves small HTML pages over loopback HTTP so that a benchmark's browser has something local to
 * load. The constructor binds the port and starts the accept loop in the background; each accepted
 * connection then gets its own task, which reads one request, answers it and closes. The page
 * table is shared between the caller's thread and those tasks, so pages can be added while
 * requests are served.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gantrel.Bench;


/// <summary>
/// A small HTTP server on 127.0.0.1 and a random port for the benchmarks, never cached: a path added with
/// <see cref="AddPage"/> serves its HTML; any other path is a page filled with the colour named by its
/// query ("?red" or "?blue").
/// </summary>
public sealed class BenchWebServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, byte[]> _pages = new();
    private readonly CancellationTokenSource _stopping = new();

    public BenchWebServer()
    {
        _listener.Start();
        // Port 0 in the listener's endpoint asks the system for a free port, so the real number is
        // known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public void AddPage(string path, string html) => _pages[path] = Encoding.UTF8.GetBytes(html);

    /// <summary>Raised on a worker thread with each request's target, as soon as its request line arrived.</summary>
    public event Action<string>? RequestArrived;

    public static string Page(string colour) =>
        $"<!doctype html><html><head><title>{colour}</title></head><body style=\"margin:0;height:100vh;background:{colour}\"></body></html>";

    private async Task AcceptLoop()
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Dispose cancels this wait, and the exception that raises ends the loop.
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
                // Skips the headers up to the blank line that ends them; a request body is not
                // read.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                {
                }
                // "GET /a?red HTTP/1.1" yields "/a?red".
                var target = requestLine.Split(' ')[1];
                RequestArrived?.Invoke(target);
                // The query is cut off for the lookup, so a page added as "/static.html" also
                // answers "/static.html?red".
                if (!_pages.TryGetValue(target.Split('?')[0], out var body))
                {
                    // A target that does not end in "?red", even one without a query, gives blue.
                    var colour = target.EndsWith("?red", StringComparison.Ordinal) ? "#ff0000" : "#0000ff";
                    body = Encoding.UTF8.GetBytes(Page(colour));
                }
                var header = $"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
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
