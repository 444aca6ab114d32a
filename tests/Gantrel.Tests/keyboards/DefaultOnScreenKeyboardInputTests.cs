/*
 * Tests the default on-screen keyboard, a web page drawn on a panel in the scene, from both its
 * sides. KeyboardFixture supplies the engine, camera, fake web view and speech recognizer;
 * InitDefault creates the keyboard and PageIsReady plays the page's announcement that it can
 * receive messages. Tests then send JSON through FromPage, read what went out through SentToPage,
 * or aim a Pointer at the panel and read the web view's recorded calls. Page coordinates run from
 * 0 to 1 from the top left and turn into pixels of a 770 by 181 page.
 */
using System.Numerics;

namespace Gantrel.Tests.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Keyboards;
using Gantrel.Tests.Support;
using Gantrel.Voice;
using Gantrel.Windowing;

public sealed class DefaultOnScreenKeyboardInputTests : IDisposable
{
    /// <summary>
    /// Outgoing messages are compared as text, so property order and spacing matter here.
    /// </summary>
    private const string Enabled = """{"type":"VOICE_RECOGNITION_ENABLED"}""";
    private const string Disabled = """{"type":"VOICE_RECOGNITION_DISABLED"}""";
    private const string English = """{"type":"SET_LANGUAGE","value":"en"}""";

    /// <summary>
    /// Not readonly, because the language test replaces it with one for another system language.
    /// </summary>
    private KeyboardFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void InitLoadsTheKeyboardPageOnAPanelOfTheKeyboardsSizeOnceThePanelStaysShown()
    {
        var keyboard = _fixture.InitDefault();
        keyboard.Show();
        // Showing only starts the delay; the page is not loaded in the same frame.
        Assert.DoesNotContain(_fixture.Page.Calls, c => c.Name == "loadUrl");

        StepSeconds(DefaultOnScreenKeyboardInput.PAGE_LOAD_DELAY_SECONDS + 0.1f);
        Assert.Equal("loadUrl(viewport://keyboard)", _fixture.Page.Calls.Single(c => c.Name == "loadUrl").ToString());
        // The width gives 770 / 1.4 = 550 pixels per unit. The height of 0.33 units makes 181.5
        // pixels, which ends up as 181.
        Assert.Equal((770, 181), (_fixture.Page.WidthPx, _fixture.Page.HeightPx));
        var resizer = keyboard.GetChild<Transform>(DefaultOnScreenKeyboardInput.RESIZER_OBJECT_NAME);
        Assert.Equal(new Vector3(1.4f, 0.33f, 1), resizer.LocalScale);
        // Shifted by half the width, 1.4 / 2, so that the keyboard's own origin lies at the middle
        // of its edge rather than at a corner.
        Assert.Equal(new Vector3(-0.7f, 0, 0), resizer.LocalPosition);
        // Init may run only once, and InitDefault has already done it.
        Assert.Throws<InvalidOperationException>(() => keyboard.Init(_fixture.AppConfig, _fixture.SystemService));
    }

    [Fact]
    public void AKeyboardHiddenBeforeItsPageLoadsLoadsItOnlyWhenShownLongEnoughAndOnlyOnce()
    {
        var keyboard = _fixture.InitDefault();
        keyboard.Show();
        // Half the delay is not enough to load, and hiding then abandons the wait: twice the delay
        // passes below without a load.
        StepSeconds(DefaultOnScreenKeyboardInput.PAGE_LOAD_DELAY_SECONDS / 2);
        // At start-up: hidden as soon as a hardware keyboard is counted.
        keyboard.Hide();
        StepSeconds(DefaultOnScreenKeyboardInput.PAGE_LOAD_DELAY_SECONDS * 2);
        Assert.DoesNotContain(_fixture.Page.Calls, c => c.Name == "loadUrl");

        keyboard.Show();
        // The wait starts afresh with this Show, so a full delay is needed; the half spent earlier
        // does not count.
        StepSeconds(DefaultOnScreenKeyboardInput.PAGE_LOAD_DELAY_SECONDS + 0.1f);
        keyboard.Hide();
        keyboard.Show();
        // After the page has loaded, hiding and showing again must not start a second load, which
        // would restart the page.
        StepSeconds(DefaultOnScreenKeyboardInput.PAGE_LOAD_DELAY_SECONDS * 2);
        Assert.Single(_fixture.Page.Calls, c => c.Name == "loadUrl");
    }

    /// <summary>
    /// Advances in small frames, since one long step would not exercise a wait that spans frames.
    /// It rounds up to whole steps: 0.12 seconds takes three steps and lasts 0.15.
    /// </summary>
    private void StepSeconds(float seconds)
    {
        for (var elapsed = 0f; elapsed < seconds; elapsed += 0.05f)
        {
            _fixture.Engine.Step(0.05f);
        }
    }

    [Fact]
    public void MessagesWaitForThePageAndAreSentAgainWhenItAnnouncesItselfAgain()
    {
        _fixture.InitDefault();
        // Both start-up messages are held back until the page announces itself, as it could not
        // receive them earlier.
        Assert.Empty(_fixture.SentToPage());

        _fixture.PageIsReady();
        Assert.Equal(new[] { Enabled, English }, _fixture.SentToPage());

        // Sent at once now, and not part of the start-up messages a reloaded page gets again.
        _fixture.Voice.StartDictation();
        // Stands for a reload. The page has lost its state, so the voice and language messages go
        // out again in their first order, but not the passing dictation message.
        _fixture.PageIsReady();
        Assert.Equal(new[] { Enabled, English, """{"type":"VOICE_RECOGNITION_STARTED"}""", Enabled, English }, _fixture.SentToPage());
    }

    [Fact]
    public void AFailedQueuedMessageIsLoggedAndTheOthersAreStillSent()
    {
        _fixture.InitDefault();
        // Makes the first script fail, which is the voice message at the head of the queue. The
        // language message behind it must still arrive.
        _fixture.WebViews.FailingScripts = 1;

        _fixture.PageIsReady();

        Assert.Equal(new[] { English }, _fixture.SentToPage());
        Assert.Contains((LogLevel.Warning, "An exception occurred while sending a queued bridge message: the page is gone"), _fixture.Logged);
    }

    [Theory]
    [InlineData(SystemLanguage.Danish, "da")]
    [InlineData(SystemLanguage.French, "fr")]
    [InlineData(SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.Norwegian, "no")]
    [InlineData(SystemLanguage.Russian, "ru")]
    [InlineData(SystemLanguage.Spanish, "es")]
    [InlineData(SystemLanguage.Swedish, "sv")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Portuguese, "en")]
    [InlineData(SystemLanguage.Japanese, "en")]
    [InlineData(SystemLanguage.Unknown, "en")]
    public void ThePageIsToldTheLanguageCodeOfTheSystemLanguage(SystemLanguage language, string code)
    {
        // The fixture built for this test instance is released before a second one with the wanted
        // language takes its place; Dispose then releases the second.
        _fixture.Dispose();
        _fixture = new KeyboardFixture(language);
        _fixture.InitDefault();
        _fixture.PageIsReady();

        // The language is the last start-up message, hence the index from the end. Languages
        // without a page translation fall back to "en", as the Portuguese and Japanese rows show.
        Assert.Equal($$"""{"type":"SET_LANGUAGE","value":"{{code}}"}""", _fixture.SentToPage()[^1]);
    }

    [Fact]
    public void WithoutSpeechRecognitionThePageIsToldVoiceIsDisabled()
    {
        // Set before the keyboard is initialised, so the start-up message about voice already
        // reflects it.
        _fixture.Speech.Status = SpeechRecognizerStatus.Unsupported;
        _fixture.InitDefault();
        _fixture.PageIsReady();

        Assert.Equal(new[] { Disabled, English }, _fixture.SentToPage());
    }

    [Fact]
    public void ShowHideAndToggleRaiseAnEventOnlyWhenTheVisibilityChanges()
    {
        var keyboard = _fixture.InitDefault();
        var events = new List<bool>();
        keyboard.VisibilityChanged += (_, e) => events.Add(e.Value);
        var panel = keyboard.GetChild<DefaultOnScreenKeyboardView>();

        // The keyboard starts out visible, so this Show changes nothing and raises nothing.
        keyboard.Show();
        Assert.Empty(events);

        keyboard.Hide();
        keyboard.Hide();
        Assert.False(keyboard.IsVisible);
        Assert.False(panel.GetComponent<Renderer>()!.Enabled);
        // The collider goes off together with the renderer, otherwise an invisible keyboard would
        // still catch the pointer.
        Assert.False(panel.GetComponent<BoxCollider>()!.Enabled);

        keyboard.ToggleVisibility();
        keyboard.ToggleVisibility();
        keyboard.ToggleVisibility();
        Assert.True(keyboard.IsVisible);
        Assert.True(panel.GetComponent<Renderer>()!.Enabled);
        // The first Hide gives false and the second gives nothing; the three toggles give true,
        // false, true.
        Assert.Equal(new[] { false, true, false, true }, events);
    }

    [Fact]
    public void SetPositionMovesTheKeyboardAndTurnsItToTheCamera()
    {
        var keyboard = _fixture.InitDefault();
        // The camera is moved before SetPosition, because the keyboard takes its direction from
        // where the camera is at that call.
        _fixture.Camera.Transform.Position = new Vector3(0.5f, 1.6f, 0);
        var position = new Vector3(1, 0.8f, 2);

        keyboard.SetPosition(position);

        Assert.Equal(position, keyboard.Transform.Position);
        var towardsCamera = Vector3.Normalize(_fixture.Camera.Transform.Position - position);
        // A dot product of unit vectors above 0.9999 allows a deviation of less than one degree.
        Assert.True(Vector3.Dot(keyboard.Transform.Forward, towardsCamera) > 0.9999f);
    }

    [Fact]
    public void OnTheImagePlaneTheKeyboardLiesParallelToTheViewAndUpright()
    {
        var keyboard = _fixture.InitDefault();
        keyboard.Facing = WindowFacing.ImagePlane;
        _fixture.Camera.Transform.Position = new Vector3(0.5f, 1.6f, 0);
        // With the camera off to one side and turned by 20 degrees, facing the camera's position
        // and lying parallel to its view are different directions, so the test can tell the two
        // modes apart.
        _fixture.Camera.Transform.Rotation = MathUtil.AngleAxis(20, Vector3.UnitY);

        keyboard.SetPosition(new Vector3(1.5f, 0.8f, 2));

        var head = _fixture.Camera.Transform;
        Assert.True(Vector3.Dot(keyboard.Transform.Forward, -head.Forward) > 0.9999f, $"forward {keyboard.Transform.Forward}");
        Assert.True(Vector3.Dot(keyboard.Transform.Up, head.Up) > 0.9999f, $"up {keyboard.Transform.Up}");
    }

    public static TheoryData<string, Vector3, bool> PlacesAskedFor => new()
    {
        // what, where its top centre is asked to go (the viewer at the origin looking along +z), whether it stays there
        { "in view", new Vector3(0.2f, -0.2f, 2), true },
        { "below a window low in the view", new Vector3(0, -1.0f, 2), false },
        { "reaching past the right edge", new Vector3(1.8f, 0, 2), false },
        { "out of sight above", new Vector3(0, 5f, 2), false },
        { "behind the viewer", new Vector3(0, -0.3f, -2), false },
    };

    [Theory]
    [MemberData(nameof(PlacesAskedFor))]
    public void KeptInViewTheKeyboardOpensWhollyInsideTheView(string what, Vector3 asked, bool staysThere)
    {
        var keyboard = _fixture.InitDefault();
        // Set before SetPosition, which applies both the facing and the limits of the view.
        keyboard.Facing = WindowFacing.ImagePlane;
        keyboard.KeepInView = true;

        keyboard.SetPosition(asked);

        var camera = _fixture.Camera;
        var (width, height) = _fixture.Engine.ViewSize;
        var top = keyboard.Transform.Position;
        var half = DefaultOnScreenKeyboardInput.KEYBOARD_WIDTH / 2;
        // Three points are enough: the keyboard lies parallel to the view, so the bottom centre
        // has the height of both bottom corners, and the top corners mark the left and right
        // limits.
        foreach (var corner in new[] { top - half * Vector3.UnitX, top + half * Vector3.UnitX, top + new Vector3(0, -DefaultOnScreenKeyboardInput.KEYBOARD_HEIGHT, 0) })
        {
            var pixel = camera.WorldToScreenPoint(corner, width, height);
            // Z must be positive because a point behind the camera can still project to pixel
            // coordinates within the screen.
            Assert.True(pixel.Z > 0 && pixel.X >= 0 && pixel.X <= width && pixel.Y >= 0 && pixel.Y <= height, $"{what}: {corner} is drawn at {pixel}");
        }
        // A place that already fits must be left alone, and one that does not must really be
        // changed, within a small rounding tolerance.
        Assert.Equal(staysThere, Vector3.Distance(asked, top) < 1e-5f);
        if (what == "below a window low in the view")
        {
            // Raised straight up as little as needed, at its depth.
            Assert.Equal(asked.X, top.X, 5);
            Assert.Equal(asked.Z, top.Z, 5);
            // Screen Y grows downwards, so the keyboard's bottom edge rests exactly on the margin
            // line above the lower border. Any higher would be more than needed.
            Assert.Equal(height * (1 - KeyboardPlacement.MARGIN), camera.WorldToScreenPoint(top - new Vector3(0, DefaultOnScreenKeyboardInput.KEYBOARD_HEIGHT, 0), width, height).Y, 1);
        }
    }

    // The keyboard two units ahead of the viewer at the origin: page point (x, y) lies at world
    // (1.4x - 0.7, -0.33y, 2), the page's left edge on the viewer's left.
    private static Vector3 WorldOf(float pageX, float pageY) => new(1.4f * pageX - 0.7f, -0.33f * pageY, 2);

    /// <summary>
    /// Places the keyboard where WorldOf expects it, two units ahead, with the pointer's origin at
    /// the viewer. Calling it initialises the keyboard, so a test must not call InitDefault as
    /// well.
    /// </summary>
    private (Pointer Pointer, FakeWebViewPluginCalls Calls) PointAtKeyboard()
    {
        var keyboard = _fixture.InitDefault();
        keyboard.SetPosition(new Vector3(0, 0, 2));
        var pointer = new Pointer(_fixture.Engine, Vector3.Zero);
        return (pointer, new FakeWebViewPluginCalls(_fixture));
    }

    [Fact]
    public void AClickGoesToThePagePointWhereThePressBegan()
    {
        var (pointer, calls) = PointAtKeyboard();

        pointer.Click(WorldOf(0.25f, 0.5f));
        // The press is at (0.9, 0.2) and the release at (0.6, 0.8), both on the panel. The page
        // gets one click at the press point, about pixel (693, 36), so a hand that shakes still
        // hits the intended key.
        pointer.Drag(WorldOf(0.9f, 0.2f), WorldOf(0.6f, 0.8f));

        var clicks = calls.Of("click");
        Assert.Equal(2, clicks.Count);
        AssertPixel(0.25f * 770, 0.5f * 181, clicks[0]);
        AssertPixel(0.9f * 770, 0.2f * 181, clicks[1]);
    }

    [Fact]
    public void TheKeyboardTakesThePointerBeforeAWindowInFrontOfIt()
    {
        var (pointer, calls) = PointAtKeyboard();
        // A window's surface nearer to the viewer, across the keyboard, in a window's layer.
        var window = new SceneObject("Window");
        // The window is nearer, at 1.5 against 2 units, and has a layer order of its own, so
        // neither distance nor that order may decide against the keyboard.
        window.AddComponent<DepthLayer>().Order = 1;
        var surface = new SceneObject("Surface", window.Transform);
        surface.Transform.Position = new Vector3(0, 0, 1.5f);
        // Three units square with no depth, which covers the whole keyboard as seen from the
        // origin.
        surface.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0);
        var windowClicks = surface.AddComponent<ClickCounter>();

        pointer.Click(WorldOf(0.5f, 0.5f));

        Assert.Single(calls.Of("click"));
        // The click goes to one receiver only; the window must not get it as well.
        Assert.Equal(0, windowClicks.Clicks);
    }

    [Fact]
    public void HoversAreRateLimitedAndLeavingThePanelMovesThePointerOffThePageOnce()
    {
        var (pointer, calls) = PointAtKeyboard();

        // Thirty hovers in quick succession, of which only the first passes the rate limit.
        for (var i = 0; i < 30; i++)
        {
            pointer.MoveTo(WorldOf(0.1f + i * 0.01f, 0.5f));
        }
        pointer.PointAway();
        // The pointer is already off the panel, so this and the next call must not send another
        // move.
        pointer.PointAway();
        pointer.PointAway();

        var moves = calls.Of("moveMouse");
        Assert.Equal(2, moves.Count);
        AssertPixel(0.1f * 770, 0.5f * 181, moves[0]);
        // Minus one page width and height lies outside the page, so no key there stays
        // highlighted. This move is sent despite the rate limit that held back the hovers before
        // it.
        AssertPixel(-770, -181, moves[1]);
    }

    /// <summary>
    /// Key names such as "Backspace" pass through as they are, just like characters. A message
    /// raises input only with both the right type and a value; the null rows lack one of these or
    /// carry an unknown type.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"INPUT_RECEIVED","value":"ø"}""", "ø")]
    [InlineData("""{"type":"INPUT_RECEIVED","value":"Backspace"}""", "Backspace")]
    [InlineData("""{"type":"INPUT_RECEIVED","value":"ArrowLeft"}""", "ArrowLeft")]
    [InlineData("""{"type":"INPUT_RECEIVED"}""", null)]
    [InlineData("""{"value":"a"}""", null)]
    [InlineData("""{"type":"SOMETHING_ELSE","value":"a"}""", null)]
    public void InputFromThePageIsRaisedUnchangedAndOtherMessagesAreIgnored(string message, string? expected)
    {
        var keyboard = _fixture.InitDefault();
        var inputs = new List<string>();
        keyboard.InputReceived += (_, e) => inputs.Add(e.Value);

        // Sent without PageIsReady: only outgoing messages wait for the page, incoming ones are
        // handled at once.
        _fixture.FromPage(message);

        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, inputs);
    }

    [Fact]
    public void TheMicrophoneButtonStartsAndFinishesDictation()
    {
        _fixture.InitDefault();
        _fixture.PageIsReady();

        _fixture.FromPage("""{"type":"VOICE_RECOGNITION_START_REQUESTED"}""");
        Assert.Equal("VOICE_RECOGNITION_STARTED", _fixture.SentTypes()[^1]);

        _fixture.FromPage("""{"type":"VOICE_RECOGNITION_FINISH_REQUESTED"}""");
        // Finishing is only a request to the recognizer. The page hears that dictation is over
        // once the recognizer delivers its result below.
        Assert.Equal(1, _fixture.Speech.FinishCalls);

        _fixture.Speech.Resolve!("");
        Assert.Equal("VOICE_RECOGNITION_FINISHED", _fixture.SentTypes()[^1]);

        // The session is over: a late finish request asks nothing of the recognizer.
        _fixture.FromPage("""{"type":"VOICE_RECOGNITION_FINISH_REQUESTED"}""");
        Assert.Equal(1, _fixture.Speech.FinishCalls);
    }

    [Fact]
    public void AStartRequestWithoutPermissionTakesThePageOutOfItsListeningState()
    {
        _fixture.InitDefault();
        _fixture.PageIsReady();
        // Changed only after the page was told that voice is enabled, so the microphone button is
        // available and the start fails when it is pressed.
        _fixture.Speech.Status = SpeechRecognizerStatus.InsufficientPermissions;

        _fixture.FromPage("""{"type":"VOICE_RECOGNITION_START_REQUESTED"}""");

        // No STARTED message appears: the FINISHED message alone releases a page that began
        // listening when its button was pressed.
        Assert.Equal(new[] { "VOICE_RECOGNITION_ENABLED", "SET_LANGUAGE", "VOICE_RECOGNITION_FINISHED" }, _fixture.SentTypes());
        Assert.Contains(_fixture.Logged, l => l.Level == LogLevel.Warning && l.Message ==
            "An exception occurred while starting dictation, probably because permission isn't granted. Message: Dictation failed. User message: Allow the microphone.");
        Assert.Equal(new[] { "Allow the microphone." }, _fixture.DisplayedMessages);
        _fixture.FromPage("""{"type":"VOICE_RECOGNITION_FINISH_REQUESTED"}""");
        // The failed start left no session open, so finishing has nothing to pass on to the
        // recognizer.
        Assert.Equal(0, _fixture.Speech.FinishCalls);
    }

    /// <summary>
    /// Allows one pixel of difference for rounding along the way from world to page. The arguments
    /// are boxed, and the casts succeed only if the web view was given floats.
    /// </summary>
    private static void AssertPixel(float x, float y, object[] args)
    {
        Assert.Equal(x, (float)args[0], 1f);
        Assert.Equal(y, (float)args[1], 1f);
    }

    /// <summary>
    /// Sits on the window surface to show whether a click got past the keyboard.
    /// </summary>
    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    /// <summary>
    /// Filters the web view's recorded calls by name. Each use of Of takes a new snapshot in call
    /// order, so it has to come after the pointer actions it is meant to include.
    /// </summary>
    private sealed class FakeWebViewPluginCalls(KeyboardFixture fixture)
    {
        public List<object[]> Of(string name) => fixture.Page.Calls.Where(c => c.Name == name).Select(c => c.Args).ToList();
    }
}
