using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gantrel.Platform.Desktop.Chromium;

using Gantrel.Engine.Services;

/// <summary>
/// A running headless Chromium with its own profile folder and its DevTools pipe. Killing it ends the
/// whole process tree and removes the profile if it was a temporary one.
/// </summary>
internal sealed partial class ChromiumProcess : IDisposable
{
    private const string SHELL = "/bin/sh";

    // $0 is a placeholder; "$@" is the browser and its flags, passed as arguments and never parsed by the shell.
    private const string PIPE_SCRIPT = "exec \"$@\" 3<&0 0</dev/null 4>&1 1>/dev/null";

    private readonly Process _process;
    private readonly string _profileFolder;
    private readonly bool _temporaryProfile;
    private readonly Queue<string> _errorTail = new();
    private int _killed;

    private ChromiumProcess(Process process, string profileFolder, bool temporaryProfile)
    {
        _process = process;
        _profileFolder = profileFolder;
        _temporaryProfile = temporaryProfile;
    }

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

    /// <summary>The command-line flags: headless, quiet (no background traffic), its own profile; DevTools comes over the pipe.</summary>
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
            // The web views block pop-ups themselves, so that the user can allow a site.
            "--disable-popup-blocking",
            // A page restored from the back-forward cache would come back without a new script context,
            // and the views tell documents apart by theirs.
            "--disable-back-forward-cache",
            "--user-data-dir=" + profileFolder,
            // DevTools on descriptors 3 and 4 only: no port that other users or pages could reach.
            "--remote-debugging-pipe",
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

    /// <summary>
    /// Starts the browser with DevTools on its pipe: it reads commands from descriptor 3 and writes to
    /// descriptor 4. A child gets only the three standard streams from .NET, so a shell moves them into
    /// place: the program's input pipe becomes 3, its output pipe 4, and the browser's own standard
    /// output goes nowhere.
    /// </summary>
    public static async Task<ChromiumProcess> LaunchAsync(string browserPath, string profileFolder, bool temporaryProfile, IEnumerable<string>? extraArguments, CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        PrivateFolder.Ensure(profileFolder, tighten: true);
        var arguments = new List<string> { "-c", PIPE_SCRIPT, "sh", browserPath };
        arguments.AddRange(BuildArguments(profileFolder, IsRunningAsRoot(), extraArguments));
        Process process;
        try
        {
            process = await ChildProcessLauncher.StartAsync(SHELL, arguments).ConfigureAwait(false);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new BrowserNotFoundException($"The browser \"{browserPath}\" could not be started ({e.Message}). {BrowserLocator.INSTALL_HINT}", e);
        }
        var browser = new ChromiumProcess(process, profileFolder, temporaryProfile);
        process.EnableRaisingEvents = true;
        process.ErrorDataReceived += (_, e) => browser.RememberError(e.Data);
        process.Exited += (_, _) => browser.OnExited();
        process.BeginErrorReadLine();
        return browser;
    }

    /// <summary>Where the browser reads its DevTools commands.</summary>
    public Stream CommandStream => _process.StandardInput.BaseStream;

    /// <summary>Where the browser writes its DevTools answers and events.</summary>
    public Stream EventStream => _process.StandardOutput.BaseStream;

    /// <summary>Why the browser could not be used, when it ended during start-up.</summary>
    public BrowserNotFoundException StartFailure(string browserPath, string what)
    {
        var code = HasExited ? $" with code {ExitCodeOrUnknown()}" : "";
        return new BrowserNotFoundException($"The browser \"{browserPath}\" {what}{code}: {ErrorTail()}");
    }

    private string ExitCodeOrUnknown()
    {
        try
        {
            return _process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (InvalidOperationException)
        {
            return "unknown";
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

    /// <summary>Waits up to <paramref name="timeout"/> for the browser to end by itself; true once it has.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        try
        {
            return _process.WaitForExit(timeout);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return true;
        }
    }

    /// <summary>Ends the browser and every process it started, then removes a temporary profile folder.</summary>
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
        if (_temporaryProfile)
        {
            DeleteProfile();
        }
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
