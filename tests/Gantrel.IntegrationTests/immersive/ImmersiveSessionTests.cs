/*
 * Drives immersive sessions from start to end against a fixture page in Chromium, with mouse and
 * keys fed to the engine through the harness. A test usually loads the fixture, enters with a
 * click and then compares three sides: the page's own counters in window.fixture, the size and
 * pixels of the view's texture, and the harness's IsImmersive. Page and engine run apart, so what
 * crosses between them is polled with the wait methods, while state inside the engine can be
 * asserted right after an input. Sessions are ended by key, by button, by the page, by navigation
 * and by a crash.
 */
namespace Gantrel.IntegrationTests.Immersive;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.Immersive;

/// <summary>
/// A WebGL2 page in real Chromium enters an immersive session: its eyes' frames fill the view, the
/// head and the controller reach it from the mouse, and Back or the page itself ends the session.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class ImmersiveSessionTests : IDisposable
{
    /// <summary>
    /// Shared by the tests of the collection, so it is not disposed here, and settings changed on
    /// its factory must be put back.
    /// </summary>
    private readonly BrowserFixture _browser;
    private readonly ImmersiveHarness _harness;

    public ImmersiveSessionTests(BrowserFixture browser)
    {
        _browser = browser;
        _harness = new ImmersiveHarness(browser);
    }

    public void Dispose() => _harness.Dispose();

    private WebViewHarness View => _harness.View;

    [ChromiumFact]
    public void AClickStartsASessionWithTwoViewsWhoseDifferentHalvesFillTheViewFrameAfterFrame()
    {
        _harness.LoadFixture();
        Assert.True(View.Evaluate<bool>("fixture.supported"));

        // Without a user gesture the page is refused, and the window stays as it is.
        View.Evaluate("enter()");
        // The refusal reaches the page asynchronously, so the test waits for the error before
        // reading it.
        View.WaitForPage("fixture.error !== null");
        Assert.StartsWith("SecurityError", View.Evaluate<string>("fixture.error"));
        Assert.False(_harness.IsImmersive);

        _harness.Enter();
        Assert.Equal(2, View.Evaluate<int>("fixture.views"));
        var frames = View.Evaluate<int>("fixture.frames");
        // Two starting counts are kept because they prove different things: the page's counter
        // shows that it draws, this one that its frames reach the view's texture.
        var published = _harness.Engine.Textures.PublishedCount(View.Texture);
        View.WaitUntil(() => _harness.Engine.Textures.PublishedCount(View.Texture) > published + 20, "twenty more frames reached the texture");
        View.WaitForPage($"fixture.frames > {frames + 20}", "the page drew twenty more frames");

        // The page has the shape of two eyes of the view's own shape side by side.
        var (viewWidth, viewHeight) = _harness.Engine.ViewSize;
        // The expected size is worked out from the engine's view with the same function and height
        // limit as the session, not written down as numbers.
        var expected = ImmersivePose.PageSize(viewWidth, viewHeight, stereo: false, ImmersiveMode.MAX_EYE_HEIGHT);
        View.WaitUntil(() => _harness.FrameSize == expected, $"the frames are {expected}");
        // The eyes lie side by side, so 0.25 is the middle of the left half and 0.75 that of the
        // right.
        _harness.WaitForPixel(0.25, 0.5, p => ImmersiveHarness.Near(p, (255, 128, 0)), "the left eye is red with half green");
        Assert.True(ImmersiveHarness.Near(_harness.Pixel(0.75, 0.5), (0, 128, 255)), $"the right eye is blue, is {_harness.Pixel(0.75, 0.5)}");
    }

    [ChromiumFact]
    public void TurningTheHeadWithTheRightButtonChangesTheNextFramesAndTheTriggerIsASelect()
    {
        _harness.LoadFixture();
        _harness.Enter();
        _harness.WaitForPixel(0.25, 0.5, p => ImmersiveHarness.Near(p, (255, 128, 0)), "the head looks ahead");

        // Puts the pointer at 400 before the button goes down, so the drag measures exactly 100
        // pixels.
        _harness.MoveMouse(400, 300);
        _harness.Input(InputEvent.MouseDown(1));
        // 100 pixels at 0.2 degrees a pixel: 20 degrees to the right.
        _harness.MoveMouse(500, 300);
        _harness.Input(InputEvent.MouseUp(1));
        // The engine knows the new angle as soon as the input is stepped. The page hears of it
        // later, so its yaw is waited for.
        Assert.Equal(20f, _harness.Mode!.HeadAngles.X, 3);
        View.WaitForPage("Math.abs(fixture.yaw - 20) < 0.5", "the page's head turned 20 degrees right");
        // Green is 0.5 + 20/90 of full.
        _harness.WaitForPixel(0.25, 0.5, p => ImmersiveHarness.Near(p, (255, 185, 0), 25), "the left eye's green grew with the turn");
        // A tolerance of 25 accepts greens from 161 to 209, so the 128 of a head looking straight
        // ahead cannot pass.
        Assert.True(ImmersiveHarness.Near(_harness.Pixel(0.75, 0.5), (0, 185, 255), 25), $"the right eye too, is {_harness.Pixel(0.75, 0.5)}");
        // The head in the scene stayed where it was: the turn belongs to the page's session.
        Assert.Equal(0f, _harness.Emulation.HeadAngles.X);

        // Press and release go in separate calls, and each call steps the engine, so the trigger
        // is held for a step before it is let go.
        _harness.Input(InputEvent.MouseDown(0));
        _harness.Input(InputEvent.MouseUp(0));
        View.WaitForPage("fixture.selects === 1", "the trigger reached the page as one select");

        _harness.Input(InputEvent.MouseWheeled(new System.Numerics.Vector2(0, 1)));
        View.WaitForPage("fixture.stick > 0.3", "the wheel moved the controller's thumbstick");

        // The next session begins looking ahead again.
        _harness.Input(InputEvent.Down(KeyCode.F3));
        _harness.Input(InputEvent.Up(KeyCode.F3));
        // The old session must be over on the page before Enter clicks again, or its running flag
        // would satisfy Enter's wait at once.
        View.WaitForPage("!fixture.running");
        _harness.Enter();
        // The inner Evaluate runs once, while the text is built, so the target stays fixed at five
        // frames past the current count. The yaw read next then belongs to the new session.
        View.WaitForPage($"fixture.frames > {View.Evaluate<int>("fixture.frames") + 5}");
        // (+ 0 turns a -0, which has no JSON form, into 0.)
        Assert.Equal(0, View.Evaluate<double>("fixture.yaw + 0"), 1);
    }

    [ChromiumFact]
    public void BackEndsTheSessionAndTheWindowShowsTheFlatPageAgain()
    {
        _harness.LoadFixture();
        _harness.Enter();
        _harness.WaitForPixel(0.25, 0.5, p => ImmersiveHarness.Near(p, (255, 128, 0)), "the session draws");

        _harness.Input(InputEvent.Down(KeyCode.F3));
        _harness.Input(InputEvent.Up(KeyCode.F3));
        // Needs no wait: the view is given back within the steps of the key's own input. The
        // page's side and the frame size follow later.
        Assert.False(_harness.IsImmersive);
        View.WaitForPage("!fixture.running && fixture.ended === 1", "the page heard that its session ended");
        View.WaitUntil(() => _harness.FrameSize == _harness.FlatSize, "the page has its window's size again");
        // Yellow is a colour of the flat page, and the point near the corner shows that the page
        // fills the window again.
        _harness.WaitForPixel(0.05, 0.05, p => ImmersiveHarness.Near(p, (255, 255, 0)), "the flat page's yellow shows");

        // A second session starts as the first did; the window resized meanwhile gets its new size
        // once the middle button ends the session.
        _harness.Enter();
        var (viewWidth, viewHeight) = _harness.Engine.ViewSize;
        var immersiveSize = ImmersivePose.PageSize(viewWidth, viewHeight, stereo: false, ImmersiveMode.MAX_EYE_HEIGHT);
        View.WaitUntil(() => _harness.FrameSize == immersiveSize, "the page has the session's shape");
        // Resizing during a session must not reach the page yet. The frames waited for below give
        // a wrong resize time to show before the size is compared.
        View.View.Resize(640, 480);
        View.WaitForPage($"fixture.frames > {View.Evaluate<int>("fixture.frames") + 5}");
        Assert.Equal(immersiveSize, _harness.FrameSize);
        _harness.Input(InputEvent.MouseDown(2));
        _harness.Input(InputEvent.MouseUp(2));
        Assert.False(_harness.IsImmersive);
        // The page was not reloaded, so its count goes on from the first session: one end by key,
        // one by button.
        View.WaitForPage("fixture.ended === 2");
        View.WaitUntil(() => _harness.FrameSize == (640, 480), "the page has the window's new size");
    }

    [ChromiumFact]
    public void ThePagesOwnEndOrALeavingNavigationReturnsTheView()
    {
        _harness.LoadFixture();
        _harness.Enter();
        View.Evaluate("fixture.session.end()");
        // Here the page ends the session and the engine has to hear of it, so this side is polled,
        // unlike after F3.
        View.WaitUntil(() => !_harness.IsImmersive, "the view is the scene's again");
        View.WaitUntil(() => _harness.FrameSize == _harness.FlatSize, "the page has its window's size again");

        _harness.Enter();
        _browser.Server.AddPage("/immersive/elsewhere.html", "<style>html{background:#00ff00}</style>");
        View.Load(_browser.Server.Url("/immersive/elsewhere.html"));
        View.WaitUntil(() => !_harness.IsImmersive, "leaving the page leaves the session");
        // The fixture never shows plain green at this point in the tests' expectations, so the
        // colour tells the new page from a leftover frame.
        _harness.WaitForPixel(0.5, 0.5, p => ImmersiveHarness.Near(p, (0, 255, 0)), "the next page shows in the window");
        Assert.Equal(_harness.FlatSize, _harness.FrameSize);
    }

    [ChromiumFact]
    public void APageWhoseRendererCrashesGivesTheViewAndTheMouseBack()
    {
        _harness.LoadFixture();
        _harness.Enter();
        // Confirms that the session holds the mouse, without which its release at the end would
        // prove nothing.
        Assert.True(_harness.Emulation.InputCaptured);

        // Not awaited, as a crashing renderer may never answer. The continuation reads the
        // exception, so a failed command does not remain as an unobserved task error.
        _ = View.Desktop.Session!.SendAsync("Page.crash").ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
        View.WaitUntil(() => !_harness.IsImmersive, "the crashed session left the view");
        View.WaitUntil(() => !_harness.Emulation.InputCaptured, "the headset is the browser's again");
    }

    [ChromiumFact]
    public void OnlyAPageThatLooksAtNavigatorXrIsSentTheRuntime()
    {
        _browser.Server.AddPage("/immersive/plain.html", "<title>Plain</title><p id=done>A page that never asks for VR.</p>");
        Assert.True(View.Load(_browser.Server.Url("/immersive/plain.html")));
        View.WaitForPage("document.getElementById('done')");
        // The plain page comes first because the counter belongs to the view and goes on across
        // loads: 0 here, then 1 after the fixture.
        Assert.Equal(0, View.Desktop.Immersive.RuntimesSent);

        _harness.LoadFixture();
        Assert.Equal(1, View.Desktop.Immersive.RuntimesSent);
        // A page that keeps its first look at navigator.xr works on with the runtime it got.
        Assert.True(View.Evaluate<bool>("fixture.supported"));
    }

    [ChromiumFact]
    public void WithTheFeatureOffOrTheSiteBlockedPagesGetNoRuntime()
    {
        // The feature is part of the factory shared by the collection, hence the finally block,
        // which restores it even when an assertion throws.
        var feature = _browser.Factory.Immersive;
        try
        {
            feature.Enabled = false;
            _harness.LoadFixture();
            Assert.False(View.Evaluate<bool>("fixture.supported"));
            // Evaluate without a type gives the result as JSON text, so the string arrives with
            // its quotes.
            Assert.Equal("\"undefined\"", View.Evaluate("typeof window.__gantrelImmersive"));

            feature.Enabled = true;
            // With the feature on again, only the blocked site can account for the missing
            // runtime. Each change is followed by a new load, so the page asks afresh.
            feature.Sites.Block(_harness.FixtureUrl);
            _harness.LoadFixture();
            Assert.False(View.Evaluate<bool>("fixture.supported"));
            Assert.Equal("\"undefined\"", View.Evaluate("typeof window.__gantrelImmersive"));

            feature.Sites.Allow(_harness.FixtureUrl);
            _harness.LoadFixture();
            Assert.True(View.Evaluate<bool>("fixture.supported"));
        }
        finally
        {
            feature.Enabled = true;
            feature.Sites.Allow(_harness.FixtureUrl);
        }
    }
}
