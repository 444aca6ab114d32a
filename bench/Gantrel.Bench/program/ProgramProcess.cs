/*
 * Launches the desktop program and plays a user's mouse and keyboard against it through short
 * xdotool runs. Start polls until the new process has a window and hands out an instance only
 * then, so WindowId is set before any input method can be called. Pointer moves are relative to
 * that window, while clicks and keys carry no window id and land wherever the pointer and focus
 * are. Dispose ends the child process.
 */
using System.Diagnostics;

namespace Gantrel.Bench.Program;


/// <summary>The desktop program as a user starts it, in a child process on the display, driven with xdotool.</summary>
internal sealed class ProgramProcess : IDisposable
{
    private readonly Process _process;

    private ProgramProcess(Process process, string windowId)
    {
        _process = process;
        WindowId = windowId;
    }

    public string WindowId { get; }

    public int ProcessId => _process.Id;

    /// <param name="programFolder">the folder of the program to start; the benchmarks' own copy when null</param>
    public static ProgramProcess Start(string dataFolder, string searchUrl, string? programFolder = null)
    {
        var program = Path.Combine(programFolder ?? AppContext.BaseDirectory, "Gantrel.Desktop.dll");
        var process = Process.Start(new ProcessStartInfo("dotnet")
        {
            // The view the benchmarks' points and figures were taken in; by itself the window fills the display.
            ArgumentList = { program, "--data", dataFolder, "--search", searchUrl, "--window-size", "1280x720" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("The desktop program could not be started.");
        // Empty handlers still drain both redirected pipes; an unread pipe would fill up and block
        // the program on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException("The program's window did not appear.");
            }
            // A search that matches nothing counts as not found yet, so the loop tries again after
            // 100 ms.
            var found = Xdotool(out var output, "search", "--pid", process.Id.ToString());
            if (found && output.Length > 0)
            {
                // The search prints one window id per line; with several matches the last is kept,
                // so "111\n222" gives "222".
                var started = new ProgramProcess(process, output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
                started.PointAt(20, 700);
                return started;
            }
            Thread.Sleep(100);
        }
    }

    public void PointAt(int x, int y) => Xdotool(out _, "mousemove", "--window", WindowId, x.ToString(), y.ToString());

    /// <summary>
    /// Presses at the pointer's current position, so call PointAt first.
    /// </summary>
    public void Click() => Xdotool(out _, "click", "1");

    public void Key(string key) => Xdotool(out _, "key", key);

    public void Type(string text) => Xdotool(out _, "type", "--delay", "30", text);

    /// <summary>
    /// The pauses keep the modifier down for at least 80 ms on either side of the key, several
    /// frames at 60 Hz.
    /// </summary>
    public void Chord(string modifier, string key)
    {
        Xdotool(out _, "keydown", modifier);
        Thread.Sleep(80);
        Xdotool(out _, "key", key);
        Thread.Sleep(80);
        Xdotool(out _, "keyup", modifier);
    }

    /// <summary>Runs xdotool; true when it succeeded. Returns once xdotool has sent its events.</summary>
    public static bool Xdotool(out string output, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Reading to the end comes before waiting, since xdotool could not exit while blocked on a
        // full output pipe.
        output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return process.ExitCode == 0;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Takes down the child processes the program started as well, then waits at most ten
            // seconds.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}
