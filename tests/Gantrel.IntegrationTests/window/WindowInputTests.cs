/*
 * Sends mouse and keyboard input with xdotool to a real engine window and checks what the engine's
 * input state reports frame by frame. Each test body runs through WindowProcess.Run and calls Open
 * first, which sets the window and its id for the later commands. The tests then step the engine
 * themselves, mostly through StepUntil, and gather presses, scrolling or text as they go, because
 * such values belong to a single frame.
 */
using System.Numerics;

namespace Gantrel.IntegrationTests.Window;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.IntegrationTests.Support;

/// <summary>Real X input (xdotool) reaches the engine through the window, also when it is quicker than a frame.</summary>
public sealed class WindowInputTests : IDisposable
{
    private static readonly TimeSpan FramePause = TimeSpan.FromMilliseconds(10);
    private WindowSession _window = null!;
    private string _windowId = "";

    // Called first in each test's window process, never in the runner's.
    private void Open(int framesPerSecond = 0)
    {
        _window = WindowSession.Open(Color.Black, framesPerSecond);
        _window.Engine.Step();
        // Waits until a window of this process can be found; the search prints one id per line and
        // the first is taken.
        _windowId = Xdotool.Run("search", "--sync", "--pid", Environment.ProcessId.ToString()).Split('\n')[0];
    }

    /// <summary>
    /// The window is still null where Open was never called, as in the runner's process.
    /// </summary>
    public void Dispose() => _window?.Dispose();

    [Fact]
    public void AClickQuickerThanAFrameIsAPressAndARelease() => WindowProcess.Run(this, () =>
    {
        Open();
        Xdotool.Run("mousemove", "--window", _windowId, "200", "150");
        Assert.True(StepUntil(() => _window.Engine.Input.MousePosition == new Vector2(200, 150)),
            $"the pointer should arrive at (200, 150); it is at {_window.Engine.Input.MousePosition}");

        var pressed = false;
        var released = false;
        // The command returns before the next step, so press and release are both sent before the
        // engine reads either.
        Xdotool.Run("click", "1");
        Assert.True(StepUntil(() =>
        {
            pressed |= _window.Engine.Input.GetMouseButtonDown(0);
            // A release counts once a press has been seen; as pressed is updated first, both may
            // fall in the same frame.
            released |= pressed && _window.Engine.Input.GetMouseButtonUp(0);
            return released;
        }), $"pressed {pressed}, released {released}");
    });

    [Fact]
    public void AClickOutsideTheWindowIsNotOurs() => WindowProcess.Run(this, () =>
    {
        Open();
        // The bottom right corner of the 1920×1080 screen, beyond the 1280×720 window wherever it was placed.
        Xdotool.Run("mousemove", "1915", "1075");
        var pressed = false;
        Xdotool.Run("click", "1");
        // The result is ignored: with no press this runs through its 30 frames, at least 0.3 s,
        // and the assertion below decides.
        StepUntil(() => (pressed |= _window.Engine.Input.GetMouseButtonDown(0)), maxFrames: 30);

        Assert.False(pressed);
    });

    [Fact]
    public void WheelStepsAddUp() => WindowProcess.Run(this, () =>
    {
        Open();
        Xdotool.Run("mousemove", "--window", _windowId, "300", "200");
        var scrolled = Vector2.Zero;
        Xdotool.Run("click", "--repeat", "3", "--delay", "1", "5");

        // Button 5 is the wheel turned down, -1 in y per click. The three clicks may fall in one
        // frame or several, say -2 and then -1, so the deltas are summed.
        StepUntil(() => (scrolled += _window.Engine.Input.MouseScrollDelta).Y <= -3, maxFrames: 100);

        Assert.Equal(new Vector2(0, -3), scrolled);
    });

    [Fact]
    public void TypedTextAndChordsArriveAsCharactersAndKeys() => WindowProcess.Run(this, () =>
    {
        Open();
        Xdotool.Run("mousemove", "--window", _windowId, "300", "200");
        var typed = "";
        var controlAndT = false;
        Xdotool.Run("type", "--delay", "1", "hi!");
        Xdotool.Run("key", "ctrl+t", "BackSpace", "Return");

        StepUntil(() =>
        {
            typed += _window.Engine.Input.InputString;
            controlAndT |= _window.Engine.Input.GetKeyDown(KeyCode.T) && _window.Engine.Input.GetKey(KeyCode.LeftControl);
            // Return is sent last, so its newline marks the end of the text. The exact comparison
            // below also shows that Ctrl+T adds no character.
            return typed.EndsWith('\n') && controlAndT;
        });

        Assert.Equal("hi!\b\n", typed);
        Assert.True(controlAndT, "Ctrl+T held together");
    });

    [Fact]
    public void ATappedArrowIsHeldForOneFrameWhileOtherWorkKeepsComing() => WindowProcess.Run(this, () =>
    {
        // Arrows act in every frame they are held: a frame that other work started early, before the
        // tap's release was read, would act twice.
        Open(framesPerSecond: 60);
        Xdotool.Run("mousemove", "--window", _windowId, "300", "200");
        using var stop = new CancellationTokenSource();
        var poster = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Empty work about every 2 ms arrives several times within a 60 Hz frame of some
                // 16.7 ms.
                _window.Engine.Scheduler.Post(() => { });
                await Task.Delay(2);
            }
        });
        const int taps = 10;
        // Taps from another task, as this thread has to keep stepping; the 150 ms pause leaves
        // several frames between one tap and the next.
        var tapper = Task.Run(() =>
        {
            for (var i = 0; i < taps; i++)
            {
                Xdotool.Run("key", "--delay", "0", "Down");
                Thread.Sleep(150);
            }
        });
        var heldFrames = 0;
        var releases = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (releases < taps && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _window.Engine.Step();
            heldFrames += _window.Engine.Input.GetKey(KeyCode.DownArrow) ? 1 : 0;
            releases += _window.Engine.Input.GetKeyUp(KeyCode.DownArrow) ? 1 : 0;
        }
        // Must come before the waits: the poster ends only when cancelled.
        stop.Cancel();
        tapper.Wait();
        poster.Wait();

        Assert.Equal(taps, releases);
        // One held frame per tap makes 10; a single tap seen as held in two frames would make 11.
        Assert.Equal(taps, heldFrames);
    });

    /// <summary>
    /// Calls the condition exactly once after each step, so conditions may add up per-frame values.
    /// It returns false when the frames run out, after at least 3 s by default, and leaves the
    /// verdict to the caller.
    /// </summary>
    private bool StepUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Thread.Sleep(FramePause);
            _window.Engine.Step();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }
}
