using Gantrel.Desktop;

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
