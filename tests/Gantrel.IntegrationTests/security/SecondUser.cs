using System.Diagnostics;

namespace Gantrel.IntegrationTests.Security;

using Gantrel.Platform.Desktop;

/// <summary>
/// Another local user on this machine ("nobody"), for trying what a second user could do to the
/// browser's data and DevTools. Only root can act as another user; elsewhere those tests are skipped.
/// </summary>
public static class SecondUser
{
    public const uint ID = 65534;

    /// <summary>Null when commands can be run as the second user; otherwise why not.</summary>
    public static string? Unavailable()
    {
        if (PrivateFolder.CurrentUserId() != 0)
        {
            return "No second local user can be used: the tests do not run as root, and only root can act as another user.";
        }
        if (!File.Exists("/usr/bin/setpriv"))
        {
            return "No second local user can be used: setpriv is not installed.";
        }
        return null;
    }

    /// <summary>Runs the program as the second user and returns its exit status and what it wrote.</summary>
    public static (int ExitCode, string Output) Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo("/usr/bin/setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = "/",
        };
        foreach (var argument in new[] { $"--reuid={ID}", $"--regid={ID}", "--clear-groups", "--", program }.Concat(arguments))
        {
            info.ArgumentList.Add(argument);
        }
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}

/// <summary>A test that acts as a second local user and needs a real Chromium; skipped, saying why, where that is impossible.</summary>
public sealed class SecondUserFactAttribute : FactAttribute
{
    public SecondUserFactAttribute()
    {
        Skip = Support.ChromiumFactAttribute.SkipReason() ?? SecondUser.Unavailable();
    }
}
