using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.Downloads;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// What the pages download. The browser writes each file into a private folder under a name of its
/// own; only a finished file is moved into the download folder, under a name no file there has yet,
/// so that the download folder never holds a partial file under a name it keeps. A cancelled or
/// failed download leaves nothing. The list is kept in the data folder and read again at the next start.
/// </summary>
public sealed class DesktopDownloads : IDownloadsPlugin
{
    public const string LIST_FILE_NAME = "downloads.json";
    private const string STAGING_FOLDER_NAME = "downloads-in-progress";

    /// <summary>How long a page opened to download again is kept when no download begins in it.</summary>
    private static readonly TimeSpan RetryPageLifetime = TimeSpan.FromSeconds(30);

    private readonly object _gate = new();
    private readonly Func<string?> _dataFolder;
    private readonly Func<string, string?> _viewOfTarget;
    private readonly List<DownloadItem> _items = new();
    private readonly HashSet<string> _cancelRequested = new();
    private readonly HashSet<string> _retryPages = new();
    private ChromiumBrowser? _browser;
    private bool _loaded;

    /// <param name="folder">the download folder</param>
    /// <param name="dataFolder">the data folder, where the list and the files under way are kept</param>
    /// <param name="viewOfTarget">the scene object of the view showing a page (by target id), if any</param>
    public DesktopDownloads(string folder, Func<string?> dataFolder, Func<string, string?> viewOfTarget)
    {
        Folder = folder;
        _dataFolder = dataFolder;
        _viewOfTarget = viewOfTarget;
    }

    public event EventHandler<DownloadItem>? Changed;

    public string Folder { get; }

    public IReadOnlyList<DownloadItem> Items
    {
        get
        {
            lock (_gate)
            {
                Load();
                return _items.OrderByDescending(i => i.StartedAt).ToList();
            }
        }
    }

    /// <summary>The browser saves downloads for us from now on; called for every browser started.</summary>
    internal async Task AttachAsync(ChromiumBrowser browser)
    {
        var staging = StagingFolder();
        if (staging == null)
        {
            Log.Warning("Downloads are refused: there is no data folder to keep them in while they arrive.");
            return;
        }
        lock (_gate)
        {
            Load();
            _browser = browser;
        }
        browser.Connection.BrowserEventReceived += (method, parameters) => OnBrowserEvent(browser, method, parameters);
        try
        {
            await browser.Connection.SendAsync("Browser.setDownloadBehavior", new { behavior = "allowAndName", downloadPath = staging, eventsEnabled = true }).ConfigureAwait(false);
        }
        catch (DevToolsException e)
        {
            // The pages work without downloads; a browser that died meanwhile is noticed by its owner.
            Log.Warning($"Downloads are refused by this browser: {e.Message}");
        }
    }

    public void Cancel(string id)
    {
        ChromiumBrowser? browser;
        lock (_gate)
        {
            var item = _items.FirstOrDefault(i => i.Id == id);
            if (item == null || item.State != DownloadState.InProgress)
            {
                return;
            }
            _cancelRequested.Add(id);
            browser = _browser;
        }
        if (browser is { IsAlive: true })
        {
            _ = browser.Connection.SendAsync("Browser.cancelDownload", new { guid = id }).ContinueWith(t =>
            {
                if (t.IsFaulted)
                {
                    Log.Warning($"The download could not be cancelled: {t.Exception!.GetBaseException().Message}");
                }
            }, TaskScheduler.Default);
        }
    }

    public void Retry(string id)
    {
        ChromiumBrowser? browser;
        DownloadItem? item;
        lock (_gate)
        {
            item = _items.FirstOrDefault(i => i.Id == id);
            browser = _browser;
        }
        if (item == null || item.State is not (DownloadState.Cancelled or DownloadState.Failed))
        {
            return;
        }
        if (browser is not { IsAlive: true })
        {
            Log.Warning("The download cannot be retried before the browser has started.");
            return;
        }
        if (!Uri.TryCreate(item.Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Warning($"The download of \"{item.Url}\" cannot be retried: only web addresses can be downloaded again.");
            return;
        }
        _ = DownloadInHiddenPageAsync(browser, item.Url);
    }

    public void Download(string url)
    {
        ChromiumBrowser? browser;
        lock (_gate)
        {
            browser = _browser;
        }
        if (browser is not { IsAlive: true } || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Warning($"\"{url}\" cannot be downloaded: only web addresses can, once the browser has started.");
            return;
        }
        _ = DownloadInHiddenPageAsync(browser, url);
    }

    public void OpenFolder()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using var process = Process.Start(new ProcessStartInfo("xdg-open") { ArgumentList = { Folder }, UseShellExecute = false });
        }
        catch (Exception e) when (e is Win32Exception or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The download folder {Folder} could not be shown: {e.Message}");
        }
    }

    /// <summary>A hidden page of our own loads the address; the browser turns it into a download, and the page goes.</summary>
    private async Task DownloadInHiddenPageAsync(ChromiumBrowser browser, string url)
    {
        try
        {
            var created = await browser.Connection.SendAsync("Target.createTarget", new { url = "about:blank", newWindow = true }).ConfigureAwait(false);
            var targetId = created.GetProperty("targetId").GetString()!;
            lock (_gate)
            {
                _retryPages.Add(targetId);
            }
            var session = await browser.AttachPageAsync(targetId).ConfigureAwait(false);
            // Whatever the address serves (an image, a page) is saved, not shown: the answer is made an attachment.
            session.EventReceived += (method, parameters) =>
            {
                if (method == "Fetch.requestPaused")
                {
                    _ = session.SendAsync("Fetch.continueResponse", new
                    {
                        requestId = ChromiumBrowser.GetString(parameters, "requestId"),
                        // The browser takes new headers only with the status beside them.
                        responseCode = parameters.TryGetProperty("responseStatusCode", out var code) && code.TryGetInt32(out var status) ? status : 200,
                        responseHeaders = AsAttachment(parameters),
                    }).ContinueWith(t =>
                    {
                        if (t.IsFaulted)
                        {
                            Log.Warning($"The download of {url} could not be started: {t.Exception!.GetBaseException().Message}");
                        }
                    }, TaskScheduler.Default);
                }
            };
            await session.SendAsync("Fetch.enable", new { patterns = new[] { new { urlPattern = "*", resourceType = "Document", requestStage = "Response" } } }).ConfigureAwait(false);
            await session.SendAsync("Page.navigate", new { url }).ConfigureAwait(false);
            _ = Task.Delay(RetryPageLifetime).ContinueWith(_ => CloseRetryPage(browser, targetId), TaskScheduler.Default);
        }
        catch (DevToolsException e)
        {
            Log.Warning($"The download of {url} could not be started again: {e.Message}");
        }
    }

    /// <summary>The answer's headers with its Content-Disposition made "attachment", keeping the file name it gives.</summary>
    private static object[] AsAttachment(JsonElement paused)
    {
        var headers = new List<object>();
        var disposition = "attachment";
        if (paused.TryGetProperty("responseHeaders", out var given) && given.ValueKind == JsonValueKind.Array)
        {
            foreach (var header in given.EnumerateArray())
            {
                var name = ChromiumBrowser.GetString(header, "name") ?? "";
                var value = ChromiumBrowser.GetString(header, "value") ?? "";
                if (name.Equals("Content-Disposition", StringComparison.OrdinalIgnoreCase))
                {
                    var semicolon = value.IndexOf(';');
                    disposition = semicolon < 0 ? "attachment" : "attachment" + value[semicolon..];
                    continue;
                }
                headers.Add(new { name, value });
            }
        }
        headers.Add(new { name = "Content-Disposition", value = disposition });
        return headers.ToArray();
    }

    private void CloseRetryPage(ChromiumBrowser browser, string targetId)
    {
        lock (_gate)
        {
            if (!_retryPages.Remove(targetId))
            {
                return;
            }
        }
        if (browser.IsAlive)
        {
            _ = browser.Connection.SendAsync("Target.closeTarget", new { targetId }).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }

    private void OnBrowserEvent(ChromiumBrowser browser, string method, JsonElement parameters)
    {
        switch (method)
        {
            case "Browser.downloadWillBegin":
                OnBegin(browser, parameters);
                break;
            case "Browser.downloadProgress":
                OnProgress(parameters);
                break;
        }
    }

    private void OnBegin(ChromiumBrowser browser, JsonElement parameters)
    {
        var id = ChromiumBrowser.GetString(parameters, "guid");
        if (string.IsNullOrEmpty(id))
        {
            return;
        }
        var frameId = ChromiumBrowser.GetString(parameters, "frameId") ?? "";
        var item = new DownloadItem(
            id,
            ChromiumBrowser.GetString(parameters, "url") ?? "",
            DownloadFileNames.Sanitize(ChromiumBrowser.GetString(parameters, "suggestedFilename")),
            null,
            0,
            0,
            DownloadState.InProgress,
            _viewOfTarget(frameId),
            DateTime.UtcNow);
        bool retryPage;
        lock (_gate)
        {
            _items.RemoveAll(i => i.Id == id);
            _items.Add(item);
            retryPage = _retryPages.Contains(frameId);
            Save();
        }
        Log.Info($"Downloading {item.Url} as \"{item.FileName}\".");
        if (retryPage)
        {
            CloseRetryPage(browser, frameId);
        }
        Raise(item);
    }

    private void OnProgress(JsonElement parameters)
    {
        var id = ChromiumBrowser.GetString(parameters, "guid");
        var state = ChromiumBrowser.GetString(parameters, "state");
        DownloadItem? item;
        bool cancelled;
        lock (_gate)
        {
            item = _items.FirstOrDefault(i => i.Id == id);
            if (item == null || item.State != DownloadState.InProgress)
            {
                return;
            }
            cancelled = _cancelRequested.Remove(id!);
        }
        var received = parameters.TryGetProperty("receivedBytes", out var r) && r.TryGetInt64(out var rv) ? rv : item.ReceivedBytes;
        var total = parameters.TryGetProperty("totalBytes", out var t) && t.TryGetInt64(out var tv) ? tv : item.TotalBytes;
        var staged = ChromiumBrowser.GetString(parameters, "filePath") is { Length: > 0 } path ? path : Path.Combine(StagingFolder() ?? "", id!);
        DownloadItem updated;
        switch (state)
        {
            case "completed":
                updated = Finish(item, staged, received);
                break;
            case "canceled":
                DownloadFileNames.TryDelete(staged);
                updated = item with { ReceivedBytes = received, TotalBytes = total, State = cancelled ? DownloadState.Cancelled : DownloadState.Failed };
                Log.Info($"The download of \"{item.FileName}\" {(cancelled ? "was cancelled" : "failed")}; nothing of it was kept.");
                break;
            default:
                updated = item with { ReceivedBytes = received, TotalBytes = total };
                break;
        }
        lock (_gate)
        {
            var index = _items.FindIndex(i => i.Id == id);
            if (index >= 0)
            {
                _items[index] = updated;
            }
            if (updated.State != DownloadState.InProgress)
            {
                Save();
            }
        }
        Raise(updated);
    }

    private DownloadItem Finish(DownloadItem item, string staged, long received)
    {
        try
        {
            var path = DownloadFileNames.MoveIntoFolder(staged, Folder, item.FileName);
            var size = new FileInfo(path).Length;
            Log.Info($"Saved the download of {item.Url} as {path}.");
            return item with { Path = path, FileName = Path.GetFileName(path), ReceivedBytes = size, TotalBytes = size, State = DownloadState.Completed };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DownloadFileNames.TryDelete(staged);
            Log.Warning($"The download of \"{item.FileName}\" could not be saved in {Folder}: {e.Message}");
            return item with { ReceivedBytes = received, State = DownloadState.Failed };
        }
    }

    private void Raise(DownloadItem item)
    {
        if (!EngineHost.HasCurrent)
        {
            return;
        }
        EngineHost.Current.Scheduler.Post(() => Changed?.Invoke(this, item));
    }

    private string? StagingFolder()
    {
        try
        {
            var data = _dataFolder();
            return data == null ? null : PrivateFolder.Ensure(Path.Combine(data, STAGING_FOLDER_NAME), tighten: true);
        }
        catch (PrivateFolderException)
        {
            return null;
        }
    }

    private string? ListFile()
    {
        try
        {
            var data = _dataFolder();
            return data == null ? null : Path.Combine(data, LIST_FILE_NAME);
        }
        catch (PrivateFolderException)
        {
            return null;
        }
    }

    /// <summary>Reads the list once. A download under way when the program last ended is gone: it failed.</summary>
    private void Load()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        var file = ListFile();
        if (file == null || !File.Exists(file))
        {
            return;
        }
        try
        {
            var items = JsonSerializer.Deserialize<List<DownloadItem>>(File.ReadAllText(file)) ?? new();
            foreach (var item in items.Where(i => i != null && !string.IsNullOrEmpty(i.Id)))
            {
                _items.Add(item.State == DownloadState.InProgress ? item with { State = DownloadState.Failed } : item);
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The list of downloads ({file}) could not be read; it starts empty: {e.Message}");
        }
        // What a killed program left half received is of no use.
        if (StagingFolder() is { } staging)
        {
            foreach (var leftOver in Directory.EnumerateFiles(staging))
            {
                DownloadFileNames.TryDelete(leftOver);
            }
        }
    }

    private void Save()
    {
        var file = ListFile();
        if (file == null)
        {
            return;
        }
        var temporary = file + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(_items));
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DownloadFileNames.TryDelete(temporary);
            Log.Warning($"The list of downloads could not be saved ({e.Message}); the files themselves are where they were saved.");
        }
    }
}
