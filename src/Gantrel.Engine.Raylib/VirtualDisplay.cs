using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// A private X server (Xvfb) for a process that has no display, such as tests and benchmarks on a
/// headless machine. It is started on a free display number and ends with this object, or with the
/// process that started it if that dies first.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _process;

    private VirtualDisplay(Process process, string name)
    {
        _process = process;
        Name = name;
    }

    /// <summary>The display name, such as ":1".</summary>
    public string Name { get; }

    /// <summary>Whether the process already has an X display to open windows on.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Starts Xvfb when the process has no DISPLAY and points DISPLAY at it; returns null when there
    /// already is a display. Fails with a message that says what to install when Xvfb is missing.
    /// </summary>
    public static VirtualDisplay? EnsureDisplay()
    {
        if (HasDisplay)
        {
            return null;
        }
        var display = Start();
        SetDisplayVariable(display.Name);
        return display;
    }

    /// <summary>Starts Xvfb (1920×1080, 24-bit, no TCP) on the lowest free display number.</summary>
    public static VirtualDisplay Start() => Start(1920, 1080);

    /// <summary>Starts Xvfb with a screen of the size (24-bit, no TCP) on the lowest free display number.</summary>
    public static VirtualDisplay Start(int width, int height)
    {
        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            throw new InvalidOperationException(
                "There is no X display (DISPLAY is not set) and Xvfb is not installed to provide one. " +
                "Install it (apt-get install xvfb xauth) or run under a desktop session.");
        }

        // Xvfb writes the display number it chose to the descriptor given with -displayfd once it accepts
        // clients.
        var start = new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb could not be started.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
        {
            Stop(process);
            throw new InvalidOperationException("Xvfb started but did not report a display number within 15 seconds.");
        }
        WatchForParentDeath(process.Id);
        return new VirtualDisplay(process, $":{number}");
    }

    /// <summary>Sets DISPLAY for this process's native libraries (X11, GLFW) and for the programs it starts.</summary>
    public static void SetDisplayVariable(string name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        // .NET keeps its own copy of the environment; native code reads the C library's.
        if (OperatingSystem.IsLinux())
        {
            setenv("DISPLAY", name, 1);
        }
    }

    public void Dispose() => Stop(_process);

    /// <summary>
    /// A process killed outright (a test host stopped by its runner) runs no clean-up, and test runners
    /// kill only the process tree they can see; so a detached watcher stops the server once this process
    /// is gone.
    /// </summary>
    private static void WatchForParentDeath(int xvfbId)
    {
        var watcher =
            $"( while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 {xvfbId} 2>/dev/null; do sleep 1; done; " +
            $"[ \"$(cat /proc/{xvfbId}/comm 2>/dev/null)\" = Xvfb ] && kill {xvfbId} ) >/dev/null 2>&1 </dev/null &";
        using var shell = Process.Start(new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", watcher }, UseShellExecute = false });
        shell?.WaitForExit();
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
        process.Dispose();
    }

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
