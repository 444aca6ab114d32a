/*
 * Checks AndroidInputService, which forwards on-screen keyboard calls and events to InputManager
 * and reports whether the Daydream keyboard can be used. The first test works through an
 * initialised fixture. The availability tests need only an engine with a given device name and a
 * fake platform plug-in. Log and PluginRegistry are static, so those tests undo their changes in a
 * finally block.
 */
namespace Gantrel.Tests.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Shared;
using Gantrel.Tests.Input.Fakes;

public sealed class InputServiceTests : IDisposable
{
    private InputFixture? _fixture;

    public void Dispose() => _fixture?.Dispose();

    [Fact]
    public void TheServiceActsOnTheManagersOnScreenKeyboard()
    {
        _fixture = new InputFixture().Init();
        var service = new AndroidInputService();
        var seen = new List<bool>();
        // Kept in a variable so that the same delegate can be removed again further down.
        EventHandler<EventArgs<bool>> handler = (_, e) => seen.Add(e.Value);

        service.OnScreenKeyboardVisibilityChanged += handler;
        service.HideOnScreenKeyboard();
        Assert.False(service.OnScreenKeyboardIsVisible);
        service.ShowOnScreenKeyboard();
        Assert.True(service.OnScreenKeyboardIsVisible);
        service.OnScreenKeyboardVisibilityChanged -= handler;
        // This hide happens after unsubscribing, so it changes the keyboard but must not add a
        // third entry to seen.
        service.HideOnScreenKeyboard();

        Assert.Equal(new[] { false, true }, seen);
        Assert.False(_fixture.OnScreenKeyboard.IsVisible);
    }

    /// <summary>
    /// Availability needs both a matching device name and the installed app, and "cardboard" counts
    /// as a match. The name is case-sensitive, as the last row shows. A failing plug-in counts as
    /// unavailable and does not throw.
    /// </summary>
    [Theory]
    [InlineData("daydream", true, null, true)]
    [InlineData("cardboard", true, null, true)]
    [InlineData("daydream", false, null, false)]
    [InlineData("daydream", true, "plug-in gone", false)]
    [InlineData("Daydream", true, null, false)]
    public void TheVrKeyboardIsAvailableOnDaydreamDevicesWithItsAppInstalled(
        string device, bool installed, string? failure, bool available)
    {
        using var engine = EngineHost.CreateHeadless(new EngineOptions { LoadedDeviceName = device });
        var utils = new FakePlatformUtils { Failure = failure == null ? null : new InvalidOperationException(failure) };
        if (installed)
        {
            utils.Installed.Add("com.google.android.vr.inputmethod");
        }
        PluginRegistry.Utils = utils;
        var errors = new List<string>();
        Action<LogLevel, string> record = (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        };
        Log.MessageLogged += record;
        try
        {
            Assert.Equal(available, new AndroidInputService().DaydreamKeyboardIsAvailable);
        }
        finally
        {
            Log.MessageLogged -= record;
            PluginRegistry.Clear();
        }

        if (failure != null)
        {
            // The failure is swallowed but not silent: exactly one error is logged, ending in the
            // exception's message.
            Assert.Equal("An error occurred while checking if the Daydream Keyboard app is installed: " + failure, Assert.Single(errors));
        }
    }

    [Fact]
    public void OnOculusTheVrKeyboardIsUnavailableWithoutAskingThePlugIn()
    {
        using var engine = EngineHost.CreateHeadless(new EngineOptions { LoadedDeviceName = "Oculus" });
        var utils = new FakePlatformUtils();
        // The app is marked as installed, so only the device name can make the answer false.
        utils.Installed.Add("com.google.android.vr.inputmethod");
        PluginRegistry.Utils = utils;
        try
        {
            Assert.False(new AndroidInputService().DaydreamKeyboardIsAvailable);
            Assert.Empty(utils.Asked);
        }
        finally
        {
            PluginRegistry.Clear();
        }
    }
}
