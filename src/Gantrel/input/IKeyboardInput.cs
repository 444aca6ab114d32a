namespace Gantrel.Input;

using Gantrel.Shared;

/// <summary>A hardware keyboard source: what was typed, and whether a keyboard is connected.</summary>
public interface IKeyboardInput
{
    /// <summary>One typed character or one chord name such as "cmd+t".</summary>
    event EventHandler<EventArgs<string>>? InputReceived;

    event EventHandler? KeyboardDetected;

    event EventHandler? NoKeyboardDetected;

    bool HardwareKeyboardConnected { get; }
}
