/*
 * Checks how KeyCommandDetector turns the keys held in a frame into at most one command name, and
 * when a held chord is reported again. Tests go through the Frame helper, which queues key events,
 * steps a headless engine once and asks the detector once. Keys stay down between frames until a
 * test releases them, so a sequence of Frame calls plays out a press, a hold and a release. The
 * detector remembers chords from frame to frame, so the order and number of these calls matter.
 */
using System.Diagnostics;

namespace Gantrel.Tests.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Input;

public sealed class KeyCommandDetectorTests : IDisposable
{
    private const KeyCode Ctrl = KeyCode.LeftControl;
    private const KeyCode Shift = KeyCode.LeftShift;

    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    /// <summary>
    /// The test framework creates a new instance of this class for each test case, so no repeat
    /// state carries over between cases.
    /// </summary>
    private readonly KeyCommandDetector _detector = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// All keys of a row go down in one frame, and null means that no command is reported.
    /// Ctrl+Shift+T has no command of three groups, so "cmd+t" wins with two. Ctrl+Shift+Return
    /// fits both "cmd+Enter" and "shift+Enter" with two groups each, and the earlier command,
    /// "shift+Enter", is reported.
    /// </summary>
    public static TheoryData<KeyCode[], string?> Chords => new()
    {
        // The most key groups win.
        { new[] { Ctrl, Shift, KeyCode.LeftBracket }, "cmd+shift+[" },
        { new[] { KeyCode.RightControl, KeyCode.RightShift, KeyCode.RightBracket }, "cmd+shift+]" },
        { new[] { Ctrl, KeyCode.LeftBracket }, "cmd+[" },
        { new[] { Ctrl, Shift, KeyCode.Tab }, "ctrl+shift+tab" },
        { new[] { Ctrl, KeyCode.Tab }, "ctrl+tab" },
        { new[] { Shift, KeyCode.Tab }, "shift+Tab" },
        { new[] { Ctrl, Shift, KeyCode.Equals }, "cmd+shift+=" },
        { new[] { Ctrl, KeyCode.Minus }, "cmd+-" },
        { new[] { Ctrl, KeyCode.Alpha0 }, "cmd+0" },
        { new[] { Ctrl, Shift, KeyCode.G }, "cmd+shift+g" },
        { new[] { Ctrl, KeyCode.UpArrow }, "cmd+ArrowUp" },
        { new[] { Ctrl, KeyCode.H }, "ctrl+h" },
        // Equal complexity goes to the earlier command, whatever the order of pressing.
        { new[] { Ctrl, KeyCode.T, KeyCode.N }, "cmd+t" },
        { new[] { Ctrl, KeyCode.N, KeyCode.T }, "cmd+t" },
        { new[] { Ctrl, Shift, KeyCode.Return }, "shift+Enter" },
        { new[] { KeyCode.DownArrow, KeyCode.UpArrow }, "ArrowUp" },
        // Keys beyond the groups do not matter.
        { new[] { Ctrl, Shift, KeyCode.T }, "cmd+t" },
        { new[] { Shift, KeyCode.Return }, "shift+Enter" },
        { new[] { KeyCode.RightControl, KeyCode.Return }, "cmd+Enter" },
        { new[] { KeyCode.Return }, "Enter" },
        // Some Bluetooth keyboards report Return as the line feed.
        { new[] { KeyCode.LineFeed }, "Enter" },
        { new[] { KeyCode.RightShift, KeyCode.LineFeed }, "shift+Enter" },
        { new[] { Ctrl, KeyCode.LineFeed }, "cmd+Enter" },
        { new[] { KeyCode.Backspace }, "Backspace" },
        { new[] { KeyCode.Escape }, "Escape" },
        { new[] { KeyCode.F5 }, "F5" },
        { new[] { KeyCode.Tab }, "Tab" },
        // Keys and Ctrl chords the browser leaves to the page.
        { new[] { KeyCode.Home }, "Home" },
        { new[] { KeyCode.End }, "End" },
        { new[] { KeyCode.PageUp }, "PageUp" },
        { new[] { KeyCode.PageDown }, "PageDown" },
        { new[] { KeyCode.Delete }, "Delete" },
        { new[] { Ctrl, KeyCode.B }, "cmd+b" },
        { new[] { Ctrl, KeyCode.Z }, "cmd+z" },
        { new[] { Ctrl, Shift, KeyCode.Z }, "cmd+shift+z" },
        { new[] { Ctrl, KeyCode.G }, "cmd+g" },
        { new[] { Ctrl, KeyCode.Alpha1 }, null },
        // Never detected: "cmd+y" is only accepted by the views.
        { new[] { Ctrl, KeyCode.Y }, null },
        { new[] { Ctrl, Shift, KeyCode.Y }, null },
        { new[] { Ctrl, Shift }, null },
        { new[] { KeyCode.T }, null },
        { Array.Empty<KeyCode>(), null },
    };

    [Theory]
    [MemberData(nameof(Chords))]
    public void TheHeldChordWithTheMostGroupsIsReportedInItsFirstFrame(KeyCode[] keys, string? expected)
    {
        Assert.Equal(expected, Frame(down: keys));
    }

    [Fact]
    public void ShiftHeldThenReturnReportsShiftEnterOnce()
    {
        // Shift alone is no command. Return completes the chord one frame later, and the frame
        // after that is silent because the hold delay has begun.
        Assert.Null(Frame(down: new[] { Shift }));
        Assert.Equal("shift+Enter", Frame(down: new[] { KeyCode.Return }));
        Assert.Null(Frame());
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, "ArrowUp")]
    [InlineData(KeyCode.DownArrow, "ArrowDown")]
    [InlineData(KeyCode.LeftArrow, "ArrowLeft")]
    [InlineData(KeyCode.RightArrow, "ArrowRight")]
    public void ArrowsRepeatFromTheFirstFrame(KeyCode arrow, string name)
    {
        // Arrows without a modifier skip the hold delay: the first frame and the nine after it all
        // report.
        var reports = new List<string?> { Frame(down: new[] { arrow }) };
        for (var i = 0; i < 9; i++)
        {
            reports.Add(Frame());
        }

        Assert.All(reports, r => Assert.Equal(name, r));
        Assert.Null(Frame(up: new[] { arrow }));
    }

    [Theory]
    [InlineData(KeyCode.T, "cmd+t")]
    [InlineData(KeyCode.UpArrow, "cmd+ArrowUp")]
    public void AHeldChordReportsOnceThenEveryFrameAfterOneSecond(KeyCode key, string name)
    {
        // Started before the chord goes down, so the measured time cannot come out shorter than
        // the detector's own delay.
        var clock = Stopwatch.StartNew();
        Assert.Equal(name, Frame(down: new[] { Ctrl, key }));

        // Frames well inside the delay stay silent; a slow machine may take longer, so only those are checked.
        for (var i = 0; i < 20 && clock.ElapsedMilliseconds < 500; i++)
        {
            Assert.Null(Frame());
        }

        string? report = null;
        // The limit of ten seconds keeps a detector that never repeats from hanging the run;
        // report is then still null and the next check fails.
        while (report == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
            report = Frame();
        }
        Assert.Equal(name, report);
        // The delay is one second, and the check leaves 100 ms for differences between the clocks.
        Assert.True(clock.ElapsedMilliseconds >= 900, $"repeated after {clock.ElapsedMilliseconds} ms");

        // Once the delay has passed there is no further waiting: each frame reports until a key of
        // the chord is released.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(name, Frame());
        }
        Assert.Null(Frame(up: new[] { key }));
        Assert.Null(Frame());
    }

    [Fact]
    public void ReleasingAndPressingAgainWithinTheDelayReportsAtOnce()
    {
        Assert.Equal("cmd+t", Frame(down: new[] { Ctrl, KeyCode.T }));
        Assert.Null(Frame(up: new[] { KeyCode.T }));
        Assert.Equal("cmd+t", Frame(down: new[] { KeyCode.T }));
        // Letting go of the modifier resets the chord just as letting go of T does. The right Ctrl
        // key then completes it again, since both Ctrl keys belong to one group.
        Assert.Null(Frame(up: new[] { Ctrl }));
        Assert.Equal("cmd+t", Frame(down: new[] { KeyCode.RightControl }));
        Assert.Null(Frame());
    }

    [Fact]
    public void AChordStillHeldWhileOutrankedKeepsItsRepeatState()
    {
        Assert.Equal("cmd+[", Frame(down: new[] { Ctrl, KeyCode.LeftBracket }));
        // Three groups outrank two, although "cmd+[" is still held as well.
        Assert.Equal("cmd+shift+[", Frame(down: new[] { Shift }));
        Assert.Null(Frame());

        // "cmd+[" was held throughout, so winning again is not a first frame.
        Assert.Null(Frame(up: new[] { Shift }));

        // Shift was released, so its chord starts over.
        Assert.Equal("cmd+shift+[", Frame(down: new[] { Shift }));
    }

    [Theory]
    [InlineData(KeyCode.LeftBracket, "cmd+shift+[", "cmd+[")]
    [InlineData(KeyCode.Tab, "ctrl+shift+tab", "ctrl+tab")]
    [InlineData(KeyCode.Equals, "cmd+shift+=", "cmd+=")]
    public void LettingGoOfShiftFirstDoesNotReportTheSmallerChordLeftHeld(KeyCode key, string chord, string smaller)
    {
        Assert.Equal(chord, Frame(down: new[] { Ctrl, Shift, key }));
        // Unlike a small chord that was reported before Shift joined, this one was never pressed
        // by itself. What remains of the larger chord must therefore stay silent.
        Assert.Null(Frame(up: new[] { Shift }));
        var clock = Stopwatch.StartNew();
        // 1200 ms runs past the one-second hold delay, so a repeat that was merely postponed would
        // show up here.
        while (clock.ElapsedMilliseconds < 1200)
        {
            // Not even as a repeat once the hold delay has passed.
            Assert.Null(Frame());
            Thread.Sleep(20);
        }

        Assert.Null(Frame(up: new[] { key }));
        // Ctrl has been down all along. Pressing the key anew is enough to make the smaller chord
        // count as a fresh one.
        Assert.Equal(smaller, Frame(down: new[] { key }));
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameStillReportsOnce()
    {
        // All four events are queued ahead of a single step, so no key is down any more when the
        // detector looks. It has to go by what was pressed during the frame.
        _engine.Input.Enqueue(InputEvent.Down(Ctrl));
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.W));
        _engine.Input.Enqueue(InputEvent.Up(KeyCode.W));
        _engine.Input.Enqueue(InputEvent.Up(Ctrl));

        Assert.Equal("cmd+w", Frame());
        Assert.Null(Frame());
    }

    /// <summary>
    /// Plays one frame and returns the command reported in it, or null. Presses are queued before
    /// releases, and leaving out both arguments lets a frame pass with the held keys unchanged.
    /// </summary>
    private string? Frame(KeyCode[]? down = null, KeyCode[]? up = null)
    {
        foreach (var key in down ?? Array.Empty<KeyCode>())
        {
            _engine.Input.Enqueue(InputEvent.Down(key));
        }
        foreach (var key in up ?? Array.Empty<KeyCode>())
        {
            _engine.Input.Enqueue(InputEvent.Up(key));
        }
        // The step has to come before the check, because it makes the queued events the input of
        // the current frame.
        _engine.Step();
        return _detector.CheckForCommand();
    }
}
