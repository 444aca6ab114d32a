/*
 * Plays the controller pointer for tests of the input manager. Calls made on it are written to a
 * shared CallLog, where they line up with entries from other fakes, while the test drives the
 * opposite direction by raising the controller's events itself.
 */
namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Input;
using Gantrel.Shared;

internal sealed class FakeControllerPointer : IControllerPointer
{
    private readonly CallLog _log;

    public FakeControllerPointer(CallLog log, bool isConnected)
    {
        _log = log;
        IsConnected = isConnected;
    }

    public event EventHandler? AppButtonPressed;

    public event EventHandler<EventArgs<ControlEvent>>? ControlEventEmitted;

    public event EventHandler? ConnectionStateChanged;

    public bool IsConnected { get; private set; }

    public List<CursorType> Cursors { get; } = new();

    public void Activate() => _log.Add("controller.Activate");

    public void Deactivate() => _log.Add("controller.Deactivate");

    public void SetCursor(CursorType cursorType)
    {
        Cursors.Add(cursorType);
        _log.Add($"controller.SetCursor({cursorType})");
    }

    /// <summary>Reports a connection state, as the device does, even when it did not change.</summary>
    public void ReportConnection(bool connected)
    {
        // The state changes before the event, so a handler that reads IsConnected already sees the
        // new value.
        IsConnected = connected;
        ConnectionStateChanged?.Invoke(this, EventArgs.Empty);
    }

    public void PressAppButton() => AppButtonPressed?.Invoke(this, EventArgs.Empty);

    public void Emit(ControlEvent controlEvent) => ControlEventEmitted?.Invoke(this, new EventArgs<ControlEvent>(controlEvent));
}
