/*
 * Plays a hardware keyboard that the test plugs in, unplugs and types on. The connection starts as
 * the constructor says, without an event.
 */
namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Input;
using Gantrel.Shared;

internal sealed class FakeKeyboardInput : IKeyboardInput
{
    public FakeKeyboardInput(bool connected)
    {
        HardwareKeyboardConnected = connected;
    }

    public event EventHandler<EventArgs<string>>? InputReceived;

    public event EventHandler? KeyboardDetected;

    public event EventHandler? NoKeyboardDetected;

    public bool HardwareKeyboardConnected { get; private set; }

    public void PlugIn()
    {
        // The flag is set before the event here and in Unplug, so handlers that query it get the
        // new state.
        HardwareKeyboardConnected = true;
        KeyboardDetected?.Invoke(this, EventArgs.Empty);
    }

    public void Unplug()
    {
        HardwareKeyboardConnected = false;
        NoKeyboardDetected?.Invoke(this, EventArgs.Empty);
    }

    public void Type(string input) => InputReceived?.Invoke(this, new EventArgs<string>(input));
}
