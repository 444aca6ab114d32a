/*
 * Checks the keyboard's way of clicking, Shift or Control together with a return key. Key events
 * are queued on the engine's input and take effect at the next Step, after which the test reads
 * the click state. GetMouseButtonDown tells whether the click began in that frame, and
 * GetMouseButton whether it is held.
 */
namespace Gantrel.Tests.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Input;

public sealed class AndroidInputTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    /// <summary>
    /// Field initialisers run from top to bottom, so the engine exists before the input is
    /// requested.
    /// </summary>
    private readonly IInput _input = InputFactory.GetInstance();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Modifiers from either side of the keyboard count, and either key of the pair may come first.
    /// </summary>
    public static TheoryData<KeyCode[], KeyCode[], bool, bool> Frames => new()
    {
        // keys already held, keys going down now → click began now, click held now
        { new[] { KeyCode.LeftShift }, new[] { KeyCode.Return }, true, true },
        { new[] { KeyCode.Return }, new[] { KeyCode.RightShift }, true, true },
        { Array.Empty<KeyCode>(), new[] { KeyCode.LeftShift, KeyCode.Return }, true, true },
        { new[] { KeyCode.LeftControl }, new[] { KeyCode.Return }, true, true },
        { new[] { KeyCode.Return }, new[] { KeyCode.RightControl }, true, true },
        { new[] { KeyCode.LeftShift }, new[] { AndroidInput.BLUETOOTH_RETURN }, true, true },
        { Array.Empty<KeyCode>(), new[] { KeyCode.RightControl, KeyCode.LineFeed }, true, true },
        // Already complete: held, but it did not begin now.
        { new[] { KeyCode.LeftShift, KeyCode.Return }, Array.Empty<KeyCode>(), false, true },
        // A second modifier joining a complete pair begins it again.
        { new[] { KeyCode.LeftShift, KeyCode.Return }, new[] { KeyCode.LeftControl }, true, true },
        { Array.Empty<KeyCode>(), new[] { KeyCode.Return }, false, false },
        { Array.Empty<KeyCode>(), new[] { KeyCode.LeftShift, KeyCode.LeftControl }, false, false },
        { new[] { KeyCode.LeftShift }, new[] { KeyCode.Tab }, false, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void ShiftOrControlWithReturnIsTheKeyboardClick(KeyCode[] held, KeyCode[] goingDown, bool down, bool stillHeld)
    {
        // These keys go down a frame earlier, so they are no longer new when the result is read.
        // An empty second list still steps a frame, which is how a click comes to be held without
        // beginning.
        Press(held);
        Press(goingDown);

        Assert.Equal(down, _input.GetMouseButtonDown());
        Assert.Equal(stillHeld, _input.GetMouseButton());
    }

    [Fact]
    public void ReleasingReturnEndsTheClick()
    {
        Press(new[] { KeyCode.LeftShift, KeyCode.Return });
        // Shift stays down, so this also shows that a modifier alone does not keep the click
        // going.
        _engine.Input.Enqueue(InputEvent.Up(KeyCode.Return));
        _engine.Step();

        Assert.False(_input.GetMouseButton());
        Assert.False(_input.GetMouseButtonDown());
    }

    /// <summary>
    /// Queues the keys before a single Step so that they arrive in the same frame. Nothing is
    /// released, so keys from earlier calls stay held.
    /// </summary>
    private void Press(KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            _engine.Input.Enqueue(InputEvent.Down(key));
        }
        _engine.Step();
    }
}
