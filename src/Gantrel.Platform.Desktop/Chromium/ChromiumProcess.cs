using System.Diagnostics;
using System.Runtime.InteropServices;
using Gantrel.Engine;

namespace Gantrel.DesktopPlatform.Chromium;

/// <summary>
/// A running headless Chromium with its own profile folder and its DevTools endpoint. Killing it ends the
/// whole process tree and removes the profile.
/// </summary>
internal sealed partial class ChromiumProcess : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _process;
    private readonly string _profileFolder;
    private readonly Queue<string> _errorTail = new();
    private int _killed;

    private ChromiumProcess(Process process, string profileFolder)
    {
        _process = process;
        _profileFolder = profileFolder;
    }

    /// <summary>The browser's DevTools WebSocket address.</summary>
    public Uri Endpoint { get; private set; } = new("ws://127.0.0.1/");

    public int ProcessId => _process.Id;

    public bool HasExited
    {
        get
        {
            try
            {
                return _process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }
    }

    /// <summary>Raised on a worker thread when the browser process ends, whoever ended it.</summary>
    public event Action? Exited;

    /// <summary>The command-line flags: headless, quiet (no background traffic), its own profile, a random DevTools port.</summary>
    internal static IReadOnlyList<string> BuildArguments(string profileFolder, bool runningAsRoot, IEnumerable<string>? extraArguments)
    {
        var arguments = new List<string>
        {
            "--headless",
            "--disable-gpu",
            "--no-first-run",
            "--no-default-browser-check",
            "--disable-background-networking",
            "--disable-component-update",
            "--disable-sync",
            "--disable-default-apps",
            "--disable-extensions",
            "--disable-breakpad",
            "--metrics-recording-only",
            // Every web view is a window of its own; hidden or occluded ones must keep painting.
            "--disable-background-timer-throttling",
            "--disable-backgrounding-occluded-windows",
            "--disable-renderer-backgrounding",
            // Animated keyboard scrolls in a headless page swallow the next key's scroll now and then.
            "--disable-smooth-scrolling",
            // An error page that retries on its own would report loads nobody asked for.
            "--disable-auto-reload",
            "--user-data-dir=" + profileFolder,
            "--remote-debugging-port=0",
            "--remote-debugging-address=127.0.0.1",
        };
        // The sandbox refuses to start as root; anyone else keeps it.
        if (runningAsRoot)
        {
            arguments.Add("--no-sandbox");
        }
        if (extraArguments != null)
        {
            arguments.AddRange(extraArguments);
        }
        arguments.Add("about:blank");
        return arguments;
    }

    internal static bool IsRunningAsRoot() => OperatingSystem.IsWindows() ? false : GetEffectiveUserId() == 0;

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();

    public static async Task<ChromiumProcess> LaunchAsync(string browserPath, string profileFolder, IEnumerable<string>? extraArguments, CancellationToken cancellation)
    {
        Directory.CreateDirectory(profileFolder);
        var portFile = Path.Combine(profileFolder, "DevToolsActivePort");
        File.Delete(portFile);
        Process process;
        try
        {
            process = await ChildProcessLauncher.StartAsync(browserPath, BuildArguments(profileFolder, IsRunningAsRoot(), extraArguments)).ConfigureAwait(false);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new BrowserNotFoundException($"The browser \"{browserPath}\" could not be started ({e.Message}). {BrowserLocator.INSTALL_HINT}", e);
        }
        var browser = new ChromiumProcess(process, profileFolder);
        process.EnableRaisingEvents = true;
        process.ErrorDataReceived += (_, e) => browser.RememberError(e.Data);
        process.Exited += (_, _) => browser.OnExited();
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        var clock = Stopwatch.StartNew();
        while (true)
        {
            cancellation.ThrowIfCancellationRequested();
            if (process.HasExited)
            {
                browser.DeleteProfile();
                throw new BrowserNotFoundException(
                    $"The browser \"{browserPath}\" exited during start-up with code {process.ExitCode}: {browser.ErrorTail()}");
            }
            var endpoint = TryReadEndpoint(portFile);
            if (endpoint != null)
            {
                browser.Endpoint = endpoint;
                return browser;
            }
            if (clock.Elapsed > StartTimeout)
            {
                browser.Kill();
                throw new BrowserNotFoundException(
                    $"The browser \"{browserPath}\" did not open its DevTools port within {StartTimeout.TotalSeconds:0} s: {browser.ErrorTail()}");
            }
            await Task.Delay(15, cancellation).ConfigureAwait(false);
        }
    }

    private static Uri? TryReadEndpoint(string portFile)
    {
        try
        {
            if (!File.Exists(portFile))
            {
                return null;
            }
            var lines = File.ReadAllLines(portFile);
            if (lines.Length < 2 || !int.TryParse(lines[0], out var port) || !lines[1].StartsWith('/'))
            {
                return null;
            }
            return new Uri($"ws://127.0.0.1:{port}{lines[1]}");
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The last lines the browser wrote to its error stream, for failure messages.</summary>
    public string ErrorTail()
    {
        lock (_errorTail)
        {
            return _errorTail.Count == 0 ? "(no output)" : string.Join(" | ", _errorTail);
        }
    }

    private void RememberError(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return;
        }
        lock (_errorTail)
        {
            _errorTail.Enqueue(line);
            while (_errorTail.Count > 8)
            {
                _errorTail.Dequeue();
            }
        }
    }

    private void OnExited()
    {
        try
        {
            Exited?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Ends the browser and every process it started, then removes its profile folder.</summary>
    public void Kill()
    {
        if (Interlocked.Exchange(ref _killed, 1) == 1)
        {
            return;
        }
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
        DeleteProfile();
    }

    private void DeleteProfile()
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (Directory.Exists(_profileFolder))
                {
                    Directory.Delete(_profileFolder, recursive: true);
                }
                return;
            }
            catch (IOException)
            {
                // Helper processes may still be writing for a moment after the browser ended.
                Thread.Sleep(50);
            }
            catch (UnauthorizedAccessException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
