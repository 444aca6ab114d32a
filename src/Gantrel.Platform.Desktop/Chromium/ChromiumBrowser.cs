using System.Text.Json;

namespace Gantrel.Platform.Desktop.Chromium;

using Gantrel.Engine.Services;

/// <summary>
/// One headless Chromium and the DevTools connection to it. Pages are separate windows: pages opened as
/// tabs of one window stop painting while they are in the background.
/// </summary>
internal sealed class ChromiumBrowser : IAsyncDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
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

    /// <summary>What pages are told they run in; known once the browser has answered.</summary>
    public OrdinaryUserAgent UserAgent { get; private set; } = OrdinaryUserAgent.From("", null);

    public int ProcessId => _process.ProcessId;

    public bool IsAlive => Volatile.Read(ref _lost) == 0;

    /// <summary>Raised once, on a worker thread, when the browser crashed, was killed or closed its connection.</summary>
    public event Action? Lost;

    /// <summary>A browser on a profile of its own that goes with it.</summary>
    public static Task<ChromiumBrowser> LaunchAsync(string browserPath, string profileFolder, IEnumerable<string>? extraArguments, CancellationToken cancellation) =>
        LaunchAsync(browserPath, profileFolder, temporaryProfile: true, extraArguments, cancellation);

    public static async Task<ChromiumBrowser> LaunchAsync(string browserPath, string profileFolder, bool temporaryProfile, IEnumerable<string>? extraArguments, CancellationToken cancellation)
    {
        var process = await ChromiumProcess.LaunchAsync(browserPath, profileFolder, temporaryProfile, extraArguments, cancellation).ConfigureAwait(false);
        try
        {
            var connection = DevToolsConnection.Open(process.CommandStream, process.EventStream);
            var browser = new ChromiumBrowser(process, connection);
            if (process.HasExited)
            {
                browser.OnLost();
            }
            // The first answer says the browser is up; a browser that ends first never answers.
            var ready = connection.SendAsync("Browser.getVersion");
            var finished = await Task.WhenAny(ready, Task.Delay(StartTimeout, cancellation)).ConfigureAwait(false);
            if (finished != ready)
            {
                cancellation.ThrowIfCancellationRequested();
                throw process.StartFailure(browserPath, $"did not answer within {StartTimeout.TotalSeconds:0} s");
            }
            if (ready.IsFaulted)
            {
                // Give the error stream a moment to deliver the browser's last words.
                await Task.Delay(100, CancellationToken.None).ConfigureAwait(false);
                throw process.StartFailure(browserPath, "exited during start-up");
            }
            var version = ready.Result;
            browser.UserAgent = OrdinaryUserAgent.From(GetString(version, "userAgent") ?? "", GetString(version, "product"));
            await connection.SendAsync("Browser.setDownloadBehavior", new { behavior = "deny" }).ConfigureAwait(false);
            // New windows that pages open are noticed here, so that they can become tabs or be closed.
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

    /// <summary>A flat session on a page that is already there, such as a window a page opened.</summary>
    public async Task<DevToolsSession> AttachPageAsync(string targetId)
    {
        var attached = await Connection.SendAsync("Target.attachToTarget", new { targetId, flatten = true }).ConfigureAwait(false);
        return Connection.OpenSession(attached.GetProperty("sessionId").GetString()!);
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

    /// <summary>
    /// A clean quit: the browser is asked to close, which writes its cookies and site storage to the
    /// profile, and given <paramref name="timeout"/> to end; one that does not is killed.
    /// </summary>
    public void Close(TimeSpan timeout)
    {
        if (Interlocked.Exchange(ref _lost, 1) == 0 && !_process.HasExited)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                // The browser may end before it answers; only its ending matters.
                Connection.SendAsync("Browser.close").Wait(timeout);
            }
            catch (AggregateException)
            {
            }
            var left = timeout - clock.Elapsed;
            if (!_process.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                Log.Warning($"The web view browser did not close within {timeout.TotalSeconds:0} s; it was ended.");
            }
        }
        _process.Kill();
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
