using System.Diagnostics;

namespace Gantrel.IntegrationTests.Input;


/// <summary>xdotool command chains that run while the test keeps the frame loop going, so that a drag spans many frames.</summary>
internal static class XdotoolScript
{
    /// <summary>Starts xdotool with the arguments (chained commands, "sleep" included); does not wait.</summary>
    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        try
        {
            return Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("This test drives the window with xdotool; install it (apt-get install xdotool).", e);
        }
    }

    /// <summary>Calls <paramref name="frame"/> until xdotool has finished, then checks that it succeeded.</summary>
    public static void RunWhile(Process process, Action frame, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!process.HasExited)
        {
            if (clock.Elapsed > timeout)
            {
                process.Kill();
                throw new TimeoutException($"xdotool did not finish within {timeout.TotalSeconds} s.");
            }
            frame();
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool failed ({process.ExitCode}): {process.StandardError.ReadToEnd()}");
        }
    }

    /// <summary>The X window id of the test's window, found by its title.</summary>
    public static string WindowId(string title, Action frame)
    {
        var search = Start("search", "--sync", "--name", "^" + title + "$");
        RunWhile(search, frame, TimeSpan.FromSeconds(10));
        var ids = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return ids.Length > 0 ? ids[^1] : throw new InvalidOperationException($"No window titled \"{title}\" was found.");
    }
}
