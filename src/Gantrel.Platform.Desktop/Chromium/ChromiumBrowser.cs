using System.Text.Json;
using Gantrel.Engine;

namespace Gantrel.DesktopPlatform.Chromium;

/// <summary>
/// One headless Chromium and the DevTools connection to it. Pages are separate windows: pages opened as
/// tabs of one window stop painting while they are in the background.
/// </summary>
internal sealed class ChromiumBrowser : IAsyncDisposable
{
    private readonly ChromiumProcess _process;
    private int _lost;

    private ChromiumBrowser(ChromiumProcess process, DevToolsConnection connection)
    {
        _process = process;
        Connection = connection;
        _process.Exited += OnLost;
        Connection.Closed += OnLost;
    }

    public DevToolsConnection Connection { get; }

    public int ProcessId => _process.ProcessId;

    public bool IsAlive => Volatile.Read(ref _lost) == 0;

    /// <summary>Raised once, on a worker thread, when the browser crashed, was killed or closed its connection.</summary>
    public event Action? Lost;

    public static async Task<ChromiumBrowser> LaunchAsync(string browserPath, string profileFolder, IEnumerable<string>? extraArguments, CancellationToken cancellation)
    {
        var process = await ChromiumProcess.LaunchAsync(browserPath, profileFolder, extraArguments, cancellation).ConfigureAwait(false);
        try
        {
            var connection = await DevToolsConnection.ConnectAsync(process.Endpoint, cancellation).ConfigureAwait(false);
            var browser = new ChromiumBrowser(process, connection);
            if (process.HasExited)
            {
                browser.OnLost();
            }
            await connection.SendAsync("Browser.setDownloadBehavior", new { behavior = "deny" }).ConfigureAwait(false);
            // New windows that pages open are noticed here, so that they can be folded back into their view.
            await connection.SendAsync("Target.setDiscoverTargets", new { discover = true }).ConfigureAwait(false);
            return browser;
        }
        catch
        {
            process.Dispose();
            throw;
        }
    }

    /// <summary>A new page in a window of its own with the given viewport size, attached as a flat session.</summary>
    public async Task<(string TargetId, DevToolsSession Session)> CreatePageAsync(int width, int height)
    {
        var created = await Connection.SendAsync("Target.createTarget", new
        {
            url = "about:blank",
            newWindow = true,
            width,
            height,
        }).ConfigureAwait(false);
        var targetId = created.GetProperty("targetId").GetString()!;
        var attached = await Connection.SendAsync("Target.attachToTarget", new { targetId, flatten = true }).ConfigureAwait(false);
        var session = Connection.OpenSession(attached.GetProperty("sessionId").GetString()!);
        return (targetId, session);
    }

    public async Task ClosePageAsync(string targetId, DevToolsSession session)
    {
        session.Forget();
        if (!IsAlive)
        {
            return;
        }
        try
        {
            await Connection.SendAsync("Target.closeTarget", new { targetId }).ConfigureAwait(false);
        }
        catch (DevToolsException)
        {
            // The page is gone already.
        }
    }

    private void OnLost()
    {
        if (Interlocked.Exchange(ref _lost, 1) == 1)
        {
            return;
        }
        try
        {
            Lost?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Kills the browser's process tree without waiting for a polite shutdown.</summary>
    public void Kill()
    {
        Volatile.Write(ref _lost, 1);
        _process.Kill();
    }

    public async ValueTask DisposeAsync()
    {
        Volatile.Write(ref _lost, 1);
        await Connection.DisposeAsync().ConfigureAwait(false);
        _process.Dispose();
    }

    internal static string? GetString(JsonElement element, string property) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
