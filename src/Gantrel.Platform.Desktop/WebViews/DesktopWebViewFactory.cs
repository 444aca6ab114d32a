using System.Diagnostics;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.Downloads;
using Gantrel.Platform.Desktop.Immersive;

/// <summary>
/// Creates the desktop web views over one headless Chromium for the whole program, started when the first
/// page is needed and started again after it died. The browser ends with the factory, with the program,
/// and (through the kernel) also when the program is killed.
/// </summary>
public sealed class DesktopWebViewFactory : IWebViewPluginFactory, IDisposable
{
    private readonly DesktopWebViewOptions _options;
    private readonly SemaphoreSlim _launching = new(1, 1);
    private readonly List<DesktopWebView> _views = new();
    private readonly PopupWindows _popups;
    private readonly object _gate = new();
    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(10);
    private BrowserProfile? _profile;
    // The first window's chrome's and its home page's; the keyboard's page comes later, if at all.
    private const int SPARE_PAGES = 2;
    private const int SPARE_PAGE_SIZE = 550;
    private ChromiumBrowser? _browser;
    private volatile SparePages? _spares;
    private int _launches;
    private volatile bool _viewUpdatesGloballyEnabled = true;
    private bool _disposed;
    private string? _bridgeScript;
    private SitePermissions? _sitePermissions;

    public DesktopWebViewFactory(DesktopWebViewOptions? options = null)
    {
        _options = options ?? new DesktopWebViewOptions();
        _popups = new PopupWindows(LiveViews);
        PopupSites = new PopupSites(DataFolder);
        Downloads = new DesktopDownloads(DownloadFolder.ResolveForUser(_options.DownloadFolder), DataFolder,
            targetId => LiveViews().FirstOrDefault(v => v.TargetId == targetId)?.ObjectName);
        Immersive = new ImmersiveFeature(_options.Immersive);
        PagesFolder = Path.GetFullPath(_options.PagesFolder ?? Path.Combine(AppContext.BaseDirectory, "pages"));
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Whether and where pages may start immersive sessions.</summary>
    public ImmersiveFeature Immersive { get; }

    /// <summary>The folder of the packaged pages that "viewport://" addresses resolve to.</summary>
    public string PagesFolder { get; }

    /// <summary>The page side of the bridge, put into every page.</summary>
    internal string BridgeScript => _bridgeScript ??= PageScripts.BridgeFor(PagesFolder);

    internal bool ViewUpdatesGloballyEnabled => _viewUpdatesGloballyEnabled;

    /// <summary>The user's home folder, where the file panel starts.</summary>
    internal string HomeFolder => _options.HomeFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The user's answers to sites' permission questions, in the data folder; null when there is no data folder.</summary>
    internal SitePermissions? SitePermissions
    {
        get
        {
            if (_sitePermissions == null)
            {
                try
                {
                    _sitePermissions = new SitePermissions(PrivateFolder.Ensure(DataFolder()));
                }
                catch (PrivateFolderException e)
                {
                    Log.Warning($"Site permissions cannot be kept: {e.Message}");
                }
            }
            return _sitePermissions;
        }
    }

    /// <summary>The running browser asks again for the permission at the site (nothing to do while none runs).</summary>
    internal void ResetPermission(string origin, string permission)
    {
        ChromiumBrowser? browser;
        lock (_gate)
        {
            browser = _browser is { IsAlive: true } running ? running : null;
        }
        _ = browser?.Connection.SendAsync("Browser.setPermission", new { permission = new { name = permission }, setting = "prompt", origin })
            .ContinueWith(t => Log.Warning($"A permission could not be taken back from the browser: {t.Exception!.GetBaseException().Message}"), TaskContinuationOptions.OnlyOnFaulted);
    }

    /// <summary>Sign-ins the user gave sites in this run, shared by every view.</summary>
    internal SessionCredentials Credentials { get; } = new();

    /// <summary>The windows pages open, until a view takes them over.</summary>
    internal PopupWindows Popups => _popups;

    /// <summary>What the pages download.</summary>
    public DesktopDownloads Downloads { get; }

    /// <summary>The sites allowed to open pop-ups without a click.</summary>
    internal PopupSites PopupSites { get; }

    /// <summary>The running browser's process id, or null while none runs.</summary>
    public int? BrowserProcessId
    {
        get
        {
            lock (_gate)
            {
                return _browser is { IsAlive: true } browser ? browser.ProcessId : null;
            }
        }
    }

    /// <summary>How many browsers were started so far.</summary>
    internal int Launches => Volatile.Read(ref _launches);

    public IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ObjectDisposedException.ThrowIf(_disposed, this);
        DecoderWarmUp.Start();
        var view = new DesktopWebView(this, EngineHost.Current, objectName, textureHandle, widthPx, heightPx, videoLayerTextureHandle);
        lock (_gate)
        {
            _views.Add(view);
        }
        return view;
    }

    public void GloballyEnableViewUpdates() => SetGlobalViewUpdates(true);

    public void GloballyDisableViewUpdates() => SetGlobalViewUpdates(false);

    private void SetGlobalViewUpdates(bool enabled)
    {
        _viewUpdatesGloballyEnabled = enabled;
        foreach (var view in LiveViews())
        {
            view.GlobalViewUpdatesChanged(enabled);
        }
    }

    internal void Forget(DesktopWebView view)
    {
        lock (_gate)
        {
            _views.Remove(view);
        }
    }

    private DesktopWebView[] LiveViews()
    {
        lock (_gate)
        {
            return _views.ToArray();
        }
    }

    /// <summary>
    /// Starts the browser in the background, so that the first pages need not wait for its launch. A
    /// browser that cannot start is reported when the first page asks for it.
    /// </summary>
    public void StartBrowser() =>
        _ = GetBrowserAsync().ContinueWith(launch => _ = launch.Exception, TaskContinuationOptions.OnlyOnFaulted);

    /// <summary>The running browser, started first if there is none (or the last one died).</summary>
    internal async Task<ChromiumBrowser> GetBrowserAsync()
    {
        lock (_gate)
        {
            if (_browser is { IsAlive: true } running)
            {
                return running;
            }
        }
        await _launching.WaitAsync().ConfigureAwait(false);
        try
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (_browser is { IsAlive: true } running)
                {
                    return running;
                }
            }
            var path = BrowserLocator.Find(_options.BrowserPath, Environment.GetEnvironmentVariable("PATH"));
            var profiles = PrivateFolder.Ensure(Path.Combine(PrivateFolder.Ensure(DataFolder()), "chromium"), tighten: true);
            RemoveAbandonedProfiles(profiles);
            // Claimed once: a browser started again after a crash goes on with the same cookies and storage.
            var profile = _profile ??= BrowserProfile.Claim(profiles);
            Interlocked.Increment(ref _launches);
            var clock = Stopwatch.StartNew();
            var browser = await ChromiumBrowser.LaunchAsync(path, profile.Path, profile.IsTemporary, WebViewBrowserFlags.With(_options.ExtraBrowserArguments), CancellationToken.None).ConfigureAwait(false);
            browser.Lost += () => OnBrowserLost(browser);
            _spares = SparePages.Open(browser, SPARE_PAGES, SPARE_PAGE_SIZE, SPARE_PAGE_SIZE, session => PageLifecycle.PrepareAsync(session, BridgeScript, browser.UserAgent));
            browser.Connection.BrowserEventReceived += (method, parameters) => _popups.OnBrowserEvent(browser, method, parameters);
            await Downloads.AttachAsync(browser).ConfigureAwait(false);
            Log.Info($"Started the web view browser {path} (process {browser.ProcessId}) in {clock.ElapsedMilliseconds} ms.");
            lock (_gate)
            {
                if (_disposed)
                {
                    browser.Kill();
                    throw new ObjectDisposedException(nameof(DesktopWebViewFactory));
                }
                _browser = browser;
            }
            if (!browser.IsAlive)
            {
                throw new BrowserNotFoundException($"The browser {path} ended right after it started.");
            }
            return browser;
        }
        finally
        {
            _launching.Release();
        }
    }

    /// <summary>Hands one of the pages prepared when <paramref name="browser"/> started to <paramref name="attach"/>; false when none is left.</summary>
    internal Task<bool> TakeSparePageAsync(ChromiumBrowser browser, Func<string, DevToolsSession, Action<string, System.Text.Json.JsonElement>> attach) =>
        _spares is { } spares && spares.Browser == browser ? spares.TakeAsync(attach) : Task.FromResult(false);

    /// <summary>The data folder from the settings, else the engine's; never a shared place such as /tmp.</summary>
    private string DataFolder() =>
        ResolveDataFolder(_options.DataFolder, EngineHost.HasCurrent ? Application.PersistentDataPath : null);

    /// <param name="configured">the folder of the settings</param>
    /// <param name="engineFolder">the engine's persistent data folder, when there is an engine</param>
    internal static string ResolveDataFolder(string? configured, string? engineFolder)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            return configured;
        }
        if (!string.IsNullOrEmpty(engineFolder))
        {
            return engineFolder;
        }
        throw new PrivateFolderException("The web views have no data folder for the browser's profile: set DesktopWebViewOptions.DataFolder.");
    }

    /// <summary>Profiles of programs that were killed before they could clean up.</summary>
    private static void RemoveAbandonedProfiles(string profiles)
    {
        if (!Directory.Exists(profiles))
        {
            return;
        }
        foreach (var folder in Directory.GetDirectories(profiles, "profile-*"))
        {
            var parts = Path.GetFileName(folder).Split('-');
            if (parts.Length == 3 && int.TryParse(parts[1], out var pid) && pid != Environment.ProcessId && !IsRunning(pid))
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private void OnBrowserLost(ChromiumBrowser browser)
    {
        lock (_gate)
        {
            if (_browser != browser)
            {
                return;
            }
            _browser = null;
        }
        Log.Warning("The web view browser ended unexpectedly; every page is gone, and the next load starts a new browser.");
        foreach (var view in LiveViews())
        {
            view.BrowserLost(browser);
        }
        _ = browser.DisposeAsync().AsTask();
    }

    private void OnProcessExit(object? sender, EventArgs e) => CloseBrowser();

    private void CloseBrowser()
    {
        ChromiumBrowser? browser;
        lock (_gate)
        {
            browser = _browser;
            _browser = null;
        }
        browser?.Close(CloseTimeout);
        _profile?.Dispose();
    }

    /// <summary>Closes the browser cleanly (its stores written to the profile), then ends its whole process tree.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        foreach (var view in LiveViews())
        {
            view.Destroy();
        }
        CloseBrowser();
    }
}
