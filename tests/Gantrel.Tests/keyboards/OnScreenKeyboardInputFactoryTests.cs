/*
 * Checks which keyboard the factory hands out, the web one or the Daydream one, as the device, the
 * system language, the installed keyboard app and the user's setting vary. Each test starts with
 * an English Oculus fixture; OnDaydream swaps it for a Daydream one before the factory is made.
 * Whether a keyboard was really set up is read from side effects: the web views created and the
 * number of Daydream creations.
 */
namespace Gantrel.Tests.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Keyboards;
using Gantrel.Tests.Input.Fakes;

public sealed class OnScreenKeyboardInputFactoryTests : IDisposable
{
    /// <summary>
    /// Replaced by OnDaydream, so a test must call that before Factory, which takes the
    /// configuration and services from the fixture current at that moment.
    /// </summary>
    private KeyboardFixture _fixture = new();
    private int _daydreamCreations;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Creations are counted only with the default delegate; a test that passes its own leaves the
    /// counter at zero.
    /// </summary>
    private OnScreenKeyboardInputFactory Factory(Func<IOnScreenKeyboardInput>? createDaydream = null) =>
        new(_fixture.AppConfig, _fixture.SystemService, createDaydream ?? (() =>
        {
            _daydreamCreations++;
            return _fixture.Daydream;
        }));

    private void OnDaydream(SystemLanguage language, bool keyboardAppInstalled = true)
    {
        // The old fixture goes first: its Dispose clears static registries, and run later it would
        // wipe the plug-ins of the new one.
        _fixture.Dispose();
        _fixture = new KeyboardFixture(language, "daydream");
        if (keyboardAppInstalled)
        {
            _fixture.Utils.Installed.Add(AndroidDaydreamKeyboardInput.DAYDREAM_KEYBOARD_APP_URI);
        }
    }

    [Fact]
    public void WithoutTheVrKeyboardTheWebKeyboardIsSetUpOnceAndKept()
    {
        var factory = Factory();

        var first = factory.GetInstance();
        var second = factory.GetInstance();

        Assert.Same(_fixture.Default, first);
        Assert.Same(first, second);
        // One web view after two calls shows that the second call did not initialise the keyboard
        // again.
        Assert.Single(_fixture.WebViews.Created);
        Assert.Equal(0, _daydreamCreations);
        // On Oculus the plug-in is not even asked.
        Assert.Empty(_fixture.Utils.Asked);
    }

    [Fact]
    public void TheVrKeyboardChosenByTheSettingLeavesTheWebKeyboardUnloadedUntilItIsChosen()
    {
        // Japanese prefers the platform keyboard.
        OnDaydream(SystemLanguage.Japanese);
        var factory = Factory();
        Assert.Same(_fixture.Daydream, factory.GetInstance());
        // The setting's switches reach the factory through the input manager.
        InitInputManager(factory);

        Assert.False(_fixture.Default.IsVisible);
        // The web keyboard creates its web view when it is initialised, so an empty list means
        // that has not happened yet.
        Assert.Empty(_fixture.WebViews.Created);

        _fixture.Settings.UseDaydreamKeyboardWhenAvailable = false;
        Assert.True(_fixture.Default.IsVisible);
        Assert.Single(_fixture.WebViews.Created);
        // Its page loads once it stays shown.
        for (var elapsed = 0f; elapsed <= DefaultOnScreenKeyboardInput.PAGE_LOAD_DELAY_SECONDS + 0.1f; elapsed += 0.05f)
        {
            // The loop runs 0.1 s past the delay, two steps more than needed, so that rounding in
            // the summed floats does not end it just short of the load.
            _fixture.Engine.Step(0.05f);
        }
        // Single also fails if the page was loaded twice.
        Assert.Equal("loadUrl(viewport://keyboard)", _fixture.Page.Calls.Single(c => c.Name == "loadUrl").ToString());

        _fixture.Settings.UseDaydreamKeyboardWhenAvailable = true;
        Assert.False(_fixture.Default.IsVisible);
        // Switching back reuses both keyboards: still one Daydream creation and one web view.
        Assert.Equal(1, _daydreamCreations);
        Assert.Single(_fixture.WebViews.Created);
    }

    [Fact]
    public void TheWebKeyboardIsChosenWhenTheVrKeyboardIsAvailableButNotPreferred()
    {
        OnDaydream(SystemLanguage.English);

        var keyboard = Factory().GetInstance();

        Assert.Same(_fixture.Default, keyboard);
        // The Daydream keyboard is created even though the web one is handed out.
        Assert.Equal(1, _daydreamCreations);
    }

    [Fact]
    public void AVrKeyboardThatCannotBeSetUpFallsBackToTheWebKeyboard()
    {
        OnDaydream(SystemLanguage.Japanese);

        var keyboard = Factory(() => throw new InvalidOperationException("No scene object named \"GvrKeyboardManager\" was found.")).GetInstance();

        Assert.Same(_fixture.Default, keyboard);
        Assert.Contains((LogLevel.Error, "An error occurred while instantiating the Daydream keyboard: No scene object named \"GvrKeyboardManager\" was found."), _fixture.Logged);
    }

    [Fact]
    public void TheRealVrKeyboardWithoutItsPlatformObjectFallsBackToo()
    {
        OnDaydream(SystemLanguage.Korean);

        // Without a delegate the factory creates the Daydream keyboard its own way, which fails
        // here because the fixture's scene has no such platform object.
        var keyboard = new OnScreenKeyboardInputFactory(_fixture.AppConfig, _fixture.SystemService).GetInstance();

        Assert.Same(_fixture.Default, keyboard);
        Assert.Contains(_fixture.Logged, l => l.Level == LogLevel.Error && l.Message.Contains("GvrKeyboardManager", StringComparison.Ordinal));
    }

    private static void InitInputManager(OnScreenKeyboardInputFactory factory)
    {
        // The pointer object is in the scene under its expected name before Init runs. The
        // fixture's Dispose resets the input manager afterwards.
        new SceneObject(InputManager.GAZE_POINTER_INPUT_OBJECT_NAME).AddComponent<FakeGazePointerInput>();
        InputManager.Init(factory, () => new FakeControllerPointer(new CallLog(), false), () => new FakeKeyboardInput(false));
    }
}
