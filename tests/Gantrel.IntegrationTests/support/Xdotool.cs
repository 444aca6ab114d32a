/*
 * Starts one xdotool process per call, with each argument passed separately so that nothing needs
 * quoting. A missing program, a run over 10 seconds and a non-zero exit code each end in an
 * exception of their own kind.
 */
using System.Diagnostics;

namespace Gantrel.IntegrationTests.Support;


/// <summary>Real X input through xdotool, on the test display.</summary>
public static class Xdotool
{
    /// <summary>Runs xdotool with the arguments and returns what it printed; fails with its error output.</summary>
    public static string Run(params string[] args)
    {
        Display.Require();
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        Process process;
        try
        {
            // Without the shell, a program that can't be found surfaces here as a Win32Exception.
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("This test drives the window with real X input and needs xdotool (apt-get install xdotool).", e);
        }
        using (process)
        {
            // Both pipes are read while the process runs; if one filled up unread, xdotool would
            // block on writing and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within 10 seconds.");
            }
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}");
            }
            // Trimming drops the closing newline, so a printed value can be used directly.
            return output.Result.Trim();
        }
    }
}
