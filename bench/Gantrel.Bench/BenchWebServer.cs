using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gantrel.Bench;

/// <summary>
/// A small HTTP server on 127.0.0.1 and a random port for the benchmarks: every path is a page filled
/// with the colour named by its query ("?red" or "?blue"), never cached.
/// </summary>
public sealed class BenchWebServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stopping = new();

    public BenchWebServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public static string Page(string colour) =>
        $"<!doctype html><html><head><title>{colour}</title></head><body style=\"margin:0;height:100vh;background:{colour}\"></body></html>";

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

    private static async Task Serve(TcpClient client)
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
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                {
                }
                var target = requestLine.Split(' ')[1];
                var colour = target.EndsWith("?red", StringComparison.Ordinal) ? "#ff0000" : "#0000ff";
                var body = Encoding.UTF8.GetBytes(Page(colour));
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
