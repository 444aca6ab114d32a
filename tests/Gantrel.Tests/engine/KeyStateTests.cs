/*
 * Queues raw key events, steps a headless engine, and checks what the static Input class then
 * reports for held keys, presses, releases and typed text. Queued events take effect at the next
 * Step, and the press and release flags last for one frame. The order within the queue matters: a
 * release that follows a key press in the same frame is put off to the next one, so that short
 * taps and quick shortcuts are not lost.
 */
namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;

public sealed class KeyStateTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Reads as a key's stage: (true, true, false) in the frame it goes down, (true, false, false)
    /// while it stays held, (false, false, true) in the frame it comes up.
    /// </summary>
    private (bool Held, bool Down, bool Up) StateOf(KeyCode key) => (Input.GetKey(key), Input.GetKeyDown(key), Input.GetKeyUp(key));

    [Fact]
    public void AKeyPressedAndReleasedWithinOneFrameIsHeldForThatFrameAndReleasedInTheNext()
    {
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.LeftControl));
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.T));
        _engine.Input.Enqueue(InputEvent.Up(KeyCode.T));
        _engine.Input.Enqueue(InputEvent.Up(KeyCode.LeftControl));

        _engine.Step();
        Assert.Equal((true, true, false), StateOf(KeyCode.T));
        Assert.Equal((true, true, false), StateOf(KeyCode.LeftControl));

        _engine.Step();
        Assert.Equal((false, false, true), StateOf(KeyCode.T));

        _engine.Step();
        Assert.Equal((false, false, false), StateOf(KeyCode.T));
    }

    [Fact]
    public void AModifierReleasedInTheFrameItsKeyWentDownIsHeldForThatFrame()
    {
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.LeftControl));
        _engine.Step();
        // The rest of a quick Ctrl+W lands in one frame.
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.W));
        _engine.Input.Enqueue(InputEvent.Up(KeyCode.W));
        // Control went down a frame earlier, but its release follows W's press in the queue, so it
        // is put off as well. Otherwise W would go down in a frame where Control no longer counts
        // as held.
        _engine.Input.Enqueue(InputEvent.Up(KeyCode.LeftControl));

        _engine.Step();
        Assert.Equal((true, false, false), StateOf(KeyCode.LeftControl));
        Assert.Equal((true, true, false), StateOf(KeyCode.W));

        _engine.Step();
        Assert.Equal((false, false, true), StateOf(KeyCode.LeftControl));
        Assert.Equal((false, false, true), StateOf(KeyCode.W));
    }

    [Fact]
    public void AModifierReleasedBeforeTheNextKeyGoesDownIsReleasedAtOnce()
    {
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.LeftControl));
        _engine.Step();
        _engine.Input.Enqueue(InputEvent.Up(KeyCode.LeftControl));
        // Here the release comes before W's press, so nothing is put off and W must not be taken
        // for Ctrl+W.
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.W));

        _engine.Step();
        Assert.Equal((false, false, true), StateOf(KeyCode.LeftControl));
        Assert.Equal((true, true, false), StateOf(KeyCode.W));
    }

    [Fact]
    public void AHeldKeyGoesDownOnceAndUpOnce()
    {
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.UpArrow));
        _engine.Step();
        Assert.Equal((true, true, false), StateOf(KeyCode.UpArrow));

        _engine.Step();
        Assert.Equal((true, false, false), StateOf(KeyCode.UpArrow));

        _engine.Input.Enqueue(InputEvent.Up(KeyCode.UpArrow));
        _engine.Step();
        Assert.Equal((false, false, true), StateOf(KeyCode.UpArrow));
    }

    [Fact]
    public void TypedCharactersBelongToTheFrameTheyArrivedIn()
    {
        // Backspace and newline arrive as ordinary characters and keep their place in the string.
        foreach (var c in "ab\b\n")
        {
            _engine.Input.Enqueue(InputEvent.Typed(c));
        }
        _engine.Step();
        Assert.Equal("ab\b\n", Input.InputString);

        _engine.Step();
        Assert.Equal("", Input.InputString);
    }
}
