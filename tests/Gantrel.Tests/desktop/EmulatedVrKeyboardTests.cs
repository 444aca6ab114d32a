/*
 * Tests the emulated Daydream keyboard through a headset installed on a headless engine. Install
 * sets up the surroundings for a given device name, and the tests then check availability or press
 * keys by calling their click handlers. The keyboard becomes ready only while the engine is
 * stepped, so Show has to wait for IsInitialized. A recording delegate and the Initialized handler
 * write to one shared list, which fixes the order of all notifications.
 */
namespace Gantrel.Tests.Desktop;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Keyboards;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Headset;

/// <summary>The platform VR keyboard of the emulated headset: where it exists and when it counts as installed.</summary>
public sealed class EmulatedVrKeyboardTests : IDisposable
{
    private EngineHost? _engine;

    /// <summary>
    /// The runtime and the registry are static and would carry the headset into the next test. The
    /// engine is null if Install was never reached.
    /// </summary>
    public void Dispose()
    {
        HeadsetRuntime.Clear();
        PluginRegistry.Clear();
        _engine?.Dispose();
    }

    /// <summary>
    /// The order matters: the registry is cleared before the platform utilities are put in it, and
    /// the engine and the tagged main camera exist before the headset is installed on that camera.
    /// </summary>
    private DesktopHeadset Install(string device, bool keyboardAppInstalled)
    {
        PluginRegistry.Clear();
        _engine = EngineHost.CreateHeadless(new EngineOptions { LoadedDeviceName = device });
        PluginRegistry.Utils = new DesktopPlatformUtils();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        return DesktopHeadset.Install(camera, new DesktopHeadsetSettings { DaydreamKeyboardInstalled = keyboardAppInstalled });
    }

    /// <summary>
    /// The second row separates two things: on Daydream the keyboard object exists even without the
    /// app, but it does not count as available. On Oculus the installed flag makes no difference.
    /// </summary>
    [Theory]
    [InlineData("daydream", true, true)]
    [InlineData("daydream", false, false)]
    [InlineData("Oculus", true, false)]
    public void TheVrKeyboardIsAvailableOnDaydreamWithItsAppInstalled(string device, bool installed, bool available)
    {
        var headset = Install(device, installed);

        Assert.Equal(available, AndroidDaydreamKeyboardInput.IsAvailable);
        Assert.Equal(device == "daydream", headset.VrKeyboard != null);
        Assert.Equal(device == "daydream", SceneObject.Find(AndroidDaydreamKeyboardInput.KEYBOARD_MANAGER_OBJECT_NAME) != null);
    }

    [Fact]
    public void ItsKeysEditTheTextAndTellTheDelegateOnceTheServiceIsReady()
    {
        var headset = Install("daydream", true);
        var keyboard = headset.VrKeyboard!;
        var calls = new List<string>();
        keyboard.KeyboardDelegate = new RecordingDelegate(calls);
        keyboard.Initialized += (_, _) => calls.Add("Initialized");

        keyboard.Show();
        // This first Show came before the service was connected, so it only reports
        // SERVICE_NOT_CONNECTED and must be repeated later.
        Assert.False(keyboard.IsShown);
        while (!keyboard.IsInitialized)
        {
            _engine!.Step();
        }
        keyboard.Show();
        keyboard.Key("h").OnPointerClick(new PointerEventData());
        keyboard.Key("i").OnPointerClick(new PointerEventData());
        keyboard.Key(EmulatedGvrKeyboard.BACKSPACE_LABEL).OnPointerClick(new PointerEventData());
        keyboard.Key(EmulatedGvrKeyboard.ENTER_LABEL).OnPointerClick(new PointerEventData());
        keyboard.Key(EmulatedGvrKeyboard.HIDE_LABEL).OnPointerClick(new PointerEventData());

        // Each update carries the whole text, not the change: "h", then "hi", then "h" again after
        // the backspace, which is also what Enter reports.
        Assert.Equal(new[] { "Error(SERVICE_NOT_CONNECTED)", "Initialized", "Show", "Update(h)", "Update(hi)", "Update(h)", "Enter(h)", "Hide" }, calls);
        Assert.False(keyboard.IsShown);
    }

    private sealed class RecordingDelegate(List<string> calls) : IGvrKeyboardDelegate
    {
        /// <summary>
        /// The interface requires both events, but nothing here raises them, so the accessors
        /// discard their handlers.
        /// </summary>
        public event EventHandler? KeyboardHidden
        {
            add { }
            remove { }
        }

        public event EventHandler? KeyboardShown
        {
            add { }
            remove { }
        }

        public void OnKeyboardShow() => calls.Add("Show");

        public void OnKeyboardHide() => calls.Add("Hide");

        public void OnKeyboardUpdate(string text) => calls.Add($"Update({text})");

        public void OnKeyboardEnterPressed(string text) => calls.Add($"Enter({text})");

        public void OnKeyboardError(GvrKeyboardError errorCode) => calls.Add($"Error({errorCode})");
    }
}
