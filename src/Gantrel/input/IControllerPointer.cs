namespace Gantrel.Input;

using Gantrel.Shared;

/// <summary>The hand-held controller as a pointer.</summary>
public interface IControllerPointer : IPointerInput
{
    /// <summary>The controller's app button went down.</summary>
    event EventHandler? AppButtonPressed;

    event EventHandler<EventArgs<ControlEvent>>? ControlEventEmitted;

    /// <summary>The controller connected or disconnected; it may also be raised when nothing changed.</summary>
    event EventHandler? ConnectionStateChanged;

    bool IsConnected { get; }
}
