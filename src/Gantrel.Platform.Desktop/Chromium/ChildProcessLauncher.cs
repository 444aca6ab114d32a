using System.Collections.Concurrent;
using System.Diagnostics;

namespace Gantrel.Platform.Desktop.Chromium;


/// <summary>
/// Starts child processes that die with this program. On Linux the child runs under
/// <c>setpriv --pdeathsig KILL</c>, so the kernel kills it when its parent goes away, even when this
/// program is killed and no exit handler runs. The kernel ties that signal to the thread that forked
/// the child, not to the process, so every start happens on one thread that lives as long as the program.
/// </summary>
internal static class ChildProcessLauncher
{
    private static readonly BlockingCollection<(ProcessStartInfo Info, TaskCompletionSource<Process> Started)> Requests = new();
    private static readonly Lazy<string?> SetprivPath = new(() => FindOnPath("setpriv"));
    private static Thread? _thread;
    private static readonly object Gate = new();

    /// <summary>Whether children are tied to this program's life by the kernel.</summary>
    public static bool TiesChildrenToParent => OperatingSystem.IsLinux() && SetprivPath.Value != null;

    public static Task<Process> StartAsync(string fileName, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        if (TiesChildrenToParent)
        {
            info.FileName = SetprivPath.Value!;
            info.ArgumentList.Add("--pdeathsig");
            info.ArgumentList.Add("KILL");
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(fileName);
        }
        else
        {
            info.FileName = fileName;
        }
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        EnsureThread();
        var started = new TaskCompletionSource<Process>(TaskCreationOptions.RunContinuationsAsynchronously);
        Requests.Add((info, started));
        return started.Task;
    }

    private static void EnsureThread()
    {
        lock (Gate)
        {
            if (_thread != null)
            {
                return;
            }
            _thread = new Thread(Serve) { IsBackground = true, Name = "Child process launcher" };
            _thread.Start();
        }
    }

    private static void Serve()
    {
        foreach (var (info, started) in Requests.GetConsumingEnumerable())
        {
            try
            {
                var process = Process.Start(info) ?? throw new InvalidOperationException($"{info.FileName} did not start.");
                started.SetResult(process);
            }
            catch (Exception e)
            {
                started.SetException(e);
            }
        }
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
