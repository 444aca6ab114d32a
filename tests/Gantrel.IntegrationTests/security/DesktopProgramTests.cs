/*
 * Starts the desktop program as a separate process and checks its exit status and what it writes
 * to standard error. Program prepares the command line and environment; Run starts it, waits for
 * its end and returns the status with the error lines. The tests expect status 2 for an unusable
 * folder or file and 1 when no X server answers. The last test starts one program under xvfb-run
 * and keeps it running while Run starts a second on the same folder.
 */
using System.Diagnostics;

namespace Gantrel.IntegrationTests.Security;

using Gantrel.IntegrationTests.Support;

/// <summary>The desktop program, started as a user would start it, with what a careless user gives it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// A display at which the tests expect no X server, so a program that gets past its argument
    /// checks ends with status 1 instead of opening a window.
    /// </summary>
    private const string NO_DISPLAY = ":987";

    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's data folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-program-").FullName;

    // The browser's helper processes of a program just ended may still be writing into its profile.
    public void Dispose() => BrowserFixture.DeleteFolder(_folder);

    /// <summary>
    /// Starts the built program through dotnet from the test's own output folder. Redirected
    /// streams and a changed environment both require that the shell is not used.
    /// </summary>
    private static ProcessStartInfo Program(string? display, params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gantrel.Desktop.dll"));
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        info.Environment["DISPLAY"] = display;
        return info;
    }

    private static (int ExitCode, string[] Errors) Run(string? display, params string[] arguments)
    {
        using var process = Process.Start(Program(display, arguments))!;
        // Both streams are read while the program runs. If one were left unread, its pipe could
        // fill and the program would block until the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            // Ends the helper processes too, as they could hold the error pipe open and keep
            // error.Result from completing.
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"The program did not end: {error.Result}");
        }
        return (process.ExitCode, error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Covers folders that the kernel's file systems refuse to create, one that exists but takes no
    /// files, an ordinary file, and a path below a file. FILE stands for a file made in the test,
    /// whose path is not known in the attribute.
    /// </summary>
    [Theory]
    [InlineData("/proc/gantrel-test")]
    [InlineData("/sys/kernel/gantrel-test")]
    [InlineData("/proc/self")]
    [InlineData("FILE")]
    [InlineData("FILE/below")]
    public void AnUnusableDataFolderIsOneLineAndExitStatusTwo(string data)
    {
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");

        var (exitCode, errors) = Run(NO_DISPLAY, "--data", data.Replace("FILE", file, StringComparison.Ordinal));

        // Status 2 rather than 1 shows that the folder was refused before the missing display was
        // noticed.
        Assert.Equal(2, exitCode);
        var line = Assert.Single(errors);
        Assert.StartsWith("The data folder", line);
    }

    [Theory]
    [InlineData("--browser", "no-such-browser")]
    [InlineData("--audio-file", "no-such-recording.wav")]
    public void AMissingFileOnTheCommandLineIsOneLineAndExitStatusTwo(string option, string name)
    {
        // The named file is never created, while the data folder is a usable path, so the file is
        // the one thing to complain about.
        var (exitCode, errors) = Run(NO_DISPLAY, option, Path.Combine(_folder, name), "--data", Path.Combine(_folder, "data"));

        Assert.Equal(2, exitCode);
        Assert.Contains(name, Assert.Single(errors));
    }

    [SecondUserFact]
    public void ADataFolderOfAnotherUserIsRefused()
    {
        var shared = Path.Combine(_folder, "shared");
        Directory.CreateDirectory(shared);
        // Mode 755: a temporary folder is otherwise open to its owner alone, and the second user
        // could not reach what is inside.
        File.SetUnixFileMode(_folder, (UnixFileMode)0b111_101_101);
        // Mode 1777, as on /tmp: anyone may create entries here, and the sticky bit keeps others
        // from removing them.
        File.SetUnixFileMode(shared, (UnixFileMode)0b1_111_111_111);
        var planted = Path.Combine(shared, "data");
        // Made by the second user, who therefore owns it. Mode 777 lets this user write there too,
        // so the refusal can only come from the ownership.
        Assert.Equal(0, SecondUser.Run("/bin/mkdir", "-m", "777", planted).ExitCode);

        var (exitCode, errors) = Run(NO_DISPLAY, "--data", planted);

        Assert.Equal(2, exitCode);
        Assert.Contains("belongs to another user", Assert.Single(errors));
    }

    /// <summary>
    /// Device names are matched with their case: "Oculus" passes silently, "oculus" is warned
    /// about. An unknown device does not stop the program, which goes on to the display.
    /// </summary>
    [Theory]
    [InlineData("Oculus", false)]
    [InlineData("daydream", false)]
    [InlineData("oculus", true)]
    [InlineData("nonsense", true)]
    public void WithoutAnXServerTheProgramSaysSoAndAnUnknownDeviceIsNamed(string device, bool warned)
    {
        var (exitCode, errors) = Run(NO_DISPLAY, "--device", device, "--data", Path.Combine(_folder, "data"));

        // Not the window library's segmentation fault (139).
        Assert.Equal(1, exitCode);
        Assert.Contains("no X server answers", errors[^1]);
        // The warning about the device comes first and the X server's line last, so the count also
        // shows that nothing else was printed.
        Assert.Equal(warned ? 2 : 1, errors.Length);
        if (warned)
        {
            Assert.Contains($"\"{device}\"", errors[0]);
            Assert.Contains("\"Oculus\" and \"daydream\"", errors[0]);
        }
    }

    [Fact]
    public async Task ASecondProgramOnTheSameDataFolderSaysOneIsRunning()
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            // The first program needs a display of its own.
            return;
        }
        var data = Path.Combine(_folder, "data");
        var first = Program(null, "--data", data);
        first.FileName = "/usr/bin/xvfb-run";
        // Each insertion goes to the front, so they are written in reverse. The result is xvfb-run
        // -a -s "-screen 0 800x600x24" dotnet, then the program and its arguments.
        first.ArgumentList.Insert(0, "dotnet");
        first.ArgumentList.Insert(0, "-screen 0 800x600x24");
        first.ArgumentList.Insert(0, "-s");
        first.ArgumentList.Insert(0, "-a");
        using var running = Process.Start(first)!;
        try
        {
            // It has its folder once the engine logs its first line.
            var started = await running.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(started != null, "the first program started");
            // Keeps both pipes drained so that the first program does not block on its output
            // while the second one runs.
            _ = running.StandardOutput.ReadToEndAsync();
            _ = running.StandardError.ReadToEndAsync();

            var (exitCode, errors) = Run(NO_DISPLAY, "--data", data);

            Assert.Equal(2, exitCode);
            Assert.Contains("already running", Assert.Single(errors));
            Assert.False(running.HasExited);
        }
        finally
        {
            // Includes the X server and the program that xvfb-run started. They must be gone
            // before Dispose deletes the folder they use.
            running.Kill(entireProcessTree: true);
            running.WaitForExit(10_000);
        }
    }
}
