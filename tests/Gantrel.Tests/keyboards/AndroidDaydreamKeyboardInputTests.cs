/*
 * Checks how the Daydream adapter translates between the application's keyboard calls and a
 * platform keyboard that only exposes an editor text and callbacks. Each test first calls Platform
 * to create the emulated keyboard and wire it to the fixture's delegate, then instantiates the
 * adapter, then drives either side. What the adapter raises is collected in _inputs and
 * _visibility, and its warnings and errors in the fixture's log.
 */
using System.Numerics;

namespace Gantrel.Tests.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Services;
using Gantrel.Keyboards;
using Gantrel.Platform.Desktop.Headset;

/// <summary>The VR keyboard adapter over the desktop's emulation of the platform keyboard.</summary>
public sealed class AndroidDaydreamKeyboardInputTests : IDisposable
{
    private readonly KeyboardFixture _fixture = new(device: "daydream");
    private readonly List<string> _inputs = new();
    private readonly List<bool> _visibility = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Must run before Instantiate, which throws when the platform keyboard is missing. A
    /// framesUntilReady above zero keeps the keyboard unready for that many engine steps.
    /// </summary>
    private EmulatedGvrKeyboard Platform(int framesUntilReady = 0)
    {
        var platform = EmulatedGvrKeyboard.Create(framesUntilReady);
        platform.KeyboardDelegate = _fixture.Daydream;
        _fixture.Daydream.InputReceived += (_, e) => _inputs.Add(e.Value);
        _fixture.Daydream.VisibilityChanged += (_, e) => _visibility.Add(e.Value);
        return platform;
    }

    [Fact]
    public void TypingKeepsThePlaceholderAndTurnsEachChangeIntoInput()
    {
        var platform = Platform();
        var keyboard = AndroidDaydreamKeyboardInput.Instantiate();
        keyboard.Show();
        // The placeholder gives backspace something to delete: without it, deleting in an empty
        // editor would change nothing and could not be noticed.
        Assert.Equal("_", platform.EditorText);

        platform.Type("a");
        Assert.Equal("_", platform.EditorText);
        platform.DeleteBackwards();
        Assert.Equal("_", platform.EditorText);
        // One key adds four characters, making the text "_.com". That is neither one character
        // more nor one fewer than the placeholder, so it yields a warning and no input, and the
        // placeholder is restored.
        platform.Type(EmulatedGvrKeyboard.DOT_COM_LABEL);
        Assert.Equal("_", platform.EditorText);
        platform.PressEnter();

        Assert.Equal(new[] { "a", "Backspace", "Enter" }, _inputs);
        Assert.Contains((LogLevel.Warning,
            "On-screen keyboard emitted text that is 5 characters: _.com. This should only happen on the first keyboard update."), _fixture.Logged);
    }

    [Fact]
    public void RequestsBeforeThePlatformIsReadyWaitAndTheLastOneWins()
    {
        var platform = Platform(framesUntilReady: 3);
        var keyboard = AndroidDaydreamKeyboardInput.Instantiate();

        keyboard.Show();
        keyboard.Hide();
        // Neither request has taken effect yet, so no event has been raised.
        Assert.Empty(_visibility);

        _fixture.Engine.Step();
        _fixture.Engine.Step();
        _fixture.Engine.Step();

        // Three steps make the platform ready. Only the Hide is carried out, so there is a single
        // false and no true before it.
        Assert.Equal(new[] { false }, _visibility);
        Assert.False(keyboard.IsVisible);
        Assert.False(platform.IsShown);
        // Nothing asked the platform to show before it was ready.
        Assert.DoesNotContain(_fixture.Logged, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ShowAndHideAlwaysRaiseTheirEventAndShowTurnsTheKeyboardToItsPosition()
    {
        var platform = Platform();
        var keyboard = AndroidDaydreamKeyboardInput.Instantiate();
        var below = new Vector3(0, -1, 2);

        keyboard.SetPosition(below);
        keyboard.Show();
        keyboard.Show();
        keyboard.ToggleVisibility();
        keyboard.ToggleVisibility();

        // Show, Show, toggle to hidden, toggle to shown. The second Show repeats its event
        // although nothing changed, so listeners have to tolerate duplicates.
        Assert.Equal(new[] { true, true, false, true }, _visibility);
        Assert.True(platform.IsShown);
        // The forward axis points from the origin towards the keyboard's position, so it turns
        // away from a viewer at the origin, not towards one.
        Assert.True(Vector3.Dot(platform.Transform.Forward, Vector3.Normalize(below)) > 0.9999f);
    }

    [Fact]
    public void ThePlatformsOwnShowAndHideOnlyChangeWhatTheAdapterBelieves()
    {
        var platform = Platform();
        var keyboard = AndroidDaydreamKeyboardInput.Instantiate();
        keyboard.Show();
        // Drops the event of the Show above, so that only what the platform's hide key causes is
        // left to check.
        _visibility.Clear();

        platform.Key(EmulatedGvrKeyboard.HIDE_LABEL).OnPointerClick(new PointerEventData());

        Assert.False(keyboard.IsVisible);
        Assert.Empty(_visibility);
    }

    [Fact]
    public void PlatformErrorsAreLoggedWithTheirName()
    {
        // No engine step follows, so the platform stays unready for the whole test.
        Platform(framesUntilReady: 100);
        AndroidDaydreamKeyboardInput.Instantiate();

        // The emulated platform refuses to show before its service is connected.
        EmulatedGvrKeyboardShowNow();

        Assert.Contains((LogLevel.Error, "The Daydream keyboard emitted an error: SERVICE_NOT_CONNECTED"), _fixture.Logged);
    }

    [Fact]
    public void WithoutThePlatformKeyboardInitialisationSaysWhatIsMissing()
    {
        var error = Assert.Throws<InvalidOperationException>(AndroidDaydreamKeyboardInput.Instantiate);
        Assert.Contains("GvrKeyboardManager", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls the platform directly because a Show through the adapter would wait for readiness and
    /// cause no error.
    /// </summary>
    private static void EmulatedGvrKeyboardShowNow() =>
        SceneObject.Find(AndroidDaydreamKeyboardInput.KEYBOARD_MANAGER_OBJECT_NAME)!.GetComponent<EmulatedGvrKeyboard>()!.Show();
}
