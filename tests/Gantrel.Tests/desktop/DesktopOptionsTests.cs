using Gantrel.DesktopProgram;

namespace Gantrel.Tests.desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void WithoutFlagsTheDeviceIsOculusAndTheDataLivesInTheUsersDataFolder()
    {
        var options = DesktopOptions.Parse([]);

        Assert.Equal("Oculus", options.DeviceName);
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
