/*
 * Checks the app name and version that Analytics reports for different device names and headset
 * product names. A case builds a headless engine with its device name and version, registers a
 * fake headset runtime if it has a product name, and then reads the two static properties. Dispose
 * clears that runtime and the engine, so a later test does not inherit them.
 */
namespace Gantrel.Tests.App;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform;

public sealed class AnalyticsTests : IDisposable
{
    private EngineHost? _engine;

    public void Dispose()
    {
        HeadsetRuntime.Clear();
        _engine?.Dispose();
    }

    /// <summary>
    /// Both names are matched with their case: product "oculus go" falls to Gear VR just as ""
    /// does, and device "oculus" gives plain Oculus without needing a product name.
    /// </summary>
    [Theory]
    [InlineData("Oculus", "Oculus Go", "Gantrel for Android (Oculus Go)")]
    [InlineData("Oculus", "Gear VR", "Gantrel for Android (Gear VR)")]
    [InlineData("Oculus", "oculus go", "Gantrel for Android (Gear VR)")]
    [InlineData("Oculus", "", "Gantrel for Android (Gear VR)")]
    [InlineData("daydream", null, "Gantrel for Android (Daydream)")]
    [InlineData("cardboard", null, "Gantrel for Android (Cardboard)")]
    [InlineData("oculus", null, "Gantrel for Android (Oculus)")]
    public void TheAppNameNamesTheHeadset(string device, string? productName, string appName)
    {
        _engine = EngineHost.CreateHeadless(new EngineOptions { LoadedDeviceName = device, Version = "2.3.4" });
        // Left unregistered where it must not be asked.
        if (productName != null)
        {
            HeadsetRuntime.Current = new FakeHeadsetRuntime(productName);
        }

        Assert.Equal(appName, Analytics.AppName);
        Assert.Equal("2.3.4", Analytics.AppVersion);
    }

    private sealed class FakeHeadsetRuntime(string productName) : IHeadsetRuntime
    {
        public string ProductName { get; } = productName;
    }
}
