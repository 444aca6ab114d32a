/*
 * Checks the desktop program's command line and the checks it makes before starting. The first two
 * classes parse argument lists and look at the resulting options, the errors and the device
 * warning, partly through ToEngineOptions, which carries the device name and data folder on to the
 * engine. The third class hands parsed options to StartupChecks and works on real files in a
 * temporary folder that is deleted after each test. It also covers the lock that keeps a data
 * folder to one user at a time.
 */
namespace Gantrel.Tests.Desktop;

using Gantrel.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void WithoutFlagsTheDeviceIsOculusAndTheDataLivesInTheUsersDataFolder()
    {
        var options = DesktopOptions.Parse([]);

        Assert.Equal("Oculus", options.DeviceName);
        // Only the last part of the path is compared, since the folders above it depend on the
        // user and the system.
        Assert.Equal("gantrel", Path.GetFileName(options.DataFolder));
        Assert.Equal(options.DeviceName, options.ToEngineOptions().LoadedDeviceName);
        Assert.Equal(options.DataFolder, options.ToEngineOptions().PersistentDataPath);
    }

    [Fact]
    public void FlagsChooseTheDeviceAndTheDataFolder()
    {
        var options = DesktopOptions.Parse(["--device", "daydream", "--data", "/tmp/gantrel-test"]);

        Assert.Equal("daydream", options.DeviceName);
        Assert.Equal("/tmp/gantrel-test", options.DataFolder);
        // Options that were not given stay null and get no default.
        Assert.Null(options.BrowserPath);
        Assert.Null(options.AudioFile);
    }

    [Fact]
    public void FlagsChooseTheBrowserAndASpeechRecording()
    {
        var options = DesktopOptions.Parse(["--browser", "/opt/chromium/chrome", "--audio-file", "/tmp/words.wav"]);

        Assert.Equal("/opt/chromium/chrome", options.BrowserPath);
        Assert.Equal("/tmp/words.wav", options.AudioFile);
    }

    [Fact]
    public void AFlagInstallsTheVrKeyboardAppOnTheEmulatedHeadset()
    {
        Assert.False(DesktopOptions.Parse([]).DaydreamKeyboard);
        Assert.True(DesktopOptions.Parse(["--device", "daydream", "--daydream-keyboard"]).DaydreamKeyboard);
    }

    /// <summary>
    /// The first value is how the message must begin and the rest form the command line. In the
    /// third row --data is followed by --device, which is not taken as its value, so the error
    /// names --data.
    /// </summary>
    [Theory]
    [InlineData("Unknown option \"--fast\"", "--fast")]
    [InlineData("The option --device needs a value", "--device")]
    [InlineData("The option --data needs a value", "--data", "--device", "Oculus")]
    public void AnUnknownFlagOrAMissingValueIsAnErrorThatSaysWhich(string message, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));

        Assert.StartsWith(message, error.Message);
        Assert.Contains("usage:", error.Message);
    }
}

public sealed class DesktopDeviceNameTests
{
    [Theory]
    [InlineData("Oculus")]
    [InlineData("daydream")]
    public void TheKnownDevicesNeedNoWord(string device)
    {
        Assert.Null(DesktopOptions.Parse(["--device", device]).DeviceWarning);
    }

    /// <summary>
    /// Names are compared with case, so "oculus" is as unknown as "nonsense". Neither is an error:
    /// parsing succeeds and only DeviceWarning is set.
    /// </summary>
    [Theory]
    [InlineData("oculus")]
    [InlineData("nonsense")]
    public void AnUnknownDeviceIsKeptAsGivenButNamesTheKnownOnes(string device)
    {
        var options = DesktopOptions.Parse(["--device", device]);

        // Only the exact name selects the Oculus variants; the name still reaches the engine unchanged.
        Assert.Equal(device, options.ToEngineOptions().LoadedDeviceName);
        Assert.Contains($"\"{device}\"", options.DeviceWarning);
        Assert.Contains("\"Oculus\" and \"daydream\"", options.DeviceWarning);
    }
}

public sealed class StartupCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-startup-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void MissingFilesOnTheCommandLineAreOneLineEach()
    {
        var notAProgram = Path.Combine(_folder, "chromium");
        // The file exists but is written without execute permission, which gives a different
        // message from a path that does not exist.
        File.WriteAllText(notAProgram, "");

        // Null means that no problem was found; options that were not given are not complained
        // about.
        Assert.Null(StartupChecks.FileProblem(DesktopOptions.Parse([])));
        Assert.Contains("does not exist", StartupChecks.FileProblem(DesktopOptions.Parse(["--browser", Path.Combine(_folder, "none")])));
        Assert.Contains("cannot be executed", StartupChecks.FileProblem(DesktopOptions.Parse(["--browser", notAProgram])));
        Assert.Contains("--audio-file does not exist", StartupChecks.FileProblem(DesktopOptions.Parse(["--audio-file", Path.Combine(_folder, "a.wav")])));
    }

    /// <summary>
    /// Three folders that cannot be created: the first name belongs to a regular file, the second
    /// would lie below that file, and the third is an absolute path, so Path.Combine drops the
    /// temporary folder and /proc refuses new entries.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    [InlineData("/proc/gantrel-test")]
    public void AnUnusableDataFolderIsExitStatusTwoWithOneLine(string data)
    {
        File.WriteAllText(Path.Combine(_folder, "file"), "");
        var error = new StringWriter();

        var (status, folderLock) = StartupChecks.Run(DesktopOptions.Parse(["--data", Path.Combine(_folder, data)]), error);

        Assert.Equal(2, status);
        Assert.Null(folderLock);
        // The final line break is trimmed first, so splitting leaves exactly one piece for a
        // one-line message.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        // Text such as " at " would be the mark of a stack trace.
        Assert.DoesNotContain(" at ", error.ToString());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ADataFolderTheUserMadeOpenToOthersIsClosedToThemWithItsFiles()
    {
        var data = Path.Combine(_folder, "open");
        Directory.CreateDirectory(data);
        // C# has no octal literals, so the mode is parsed in base 8: "755" gives 493, which lets
        // others read and enter the folder.
        File.SetUnixFileMode(data, (UnixFileMode)Convert.ToInt32("755", 8));
        foreach (var name in new[] { "webbrowser.db", "session.json", "settings.json" })
        {
            File.WriteAllText(Path.Combine(data, name), "{}");
            File.SetUnixFileMode(Path.Combine(data, name), (UnixFileMode)Convert.ToInt32("644", 8));
        }

        // Without a display the run ends early, but only after the folder was seen to.
        var (_, folderLock) = StartupChecks.Run(DesktopOptions.Parse(["--data", data]), new StringWriter());
        // The lock may be null, depending on how far the run got; if there is one, it is released
        // here.
        folderLock?.Dispose();

        Assert.Equal((UnixFileMode)Convert.ToInt32("700", 8), File.GetUnixFileMode(data));
        // Every file now in the folder is checked, including any that the run itself added to the
        // three written above.
        Assert.All(Directory.GetFiles(data), file => Assert.Equal((UnixFileMode)Convert.ToInt32("600", 8), File.GetUnixFileMode(file)));
    }

    [Fact]
    public void OneDataFolderServesOneProgramAtATime()
    {
        using (var first = DataFolderLock.TryAcquire(_folder))
        {
            Assert.NotNull(first);
            // A second attempt while the lock is held returns null at once, even within the same
            // process, and does not throw.
            Assert.Null(DataFolderLock.TryAcquire(_folder));
        }
        // Leaving the using block released the first lock, so the folder can be taken again.
        using var again = DataFolderLock.TryAcquire(_folder);
        Assert.NotNull(again);
    }
}
