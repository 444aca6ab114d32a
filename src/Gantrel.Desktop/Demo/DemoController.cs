namespace Gantrel.Desktop.Demo;

/// <summary>A hand-held controller that is never connected: the demo points with the mouse.</summary>
internal sealed class DemoController : IControllerPointer
{
    public event EventHandler? AppButtonPressed
    {
        add { }
        remove { }
    }

    public event EventHandler<EventArgs<ControlEvent>>? ControlEventEmitted
    {
        add { }
        remove { }
    }

    public event EventHandler? ConnectionStateChanged
    {
        add { }
        remove { }
    }

    public bool IsConnected => false;

    public void Activate()
    {
    }

    public void Deactivate()
    {
    }

    public void SetCursor(CursorType cursorType)
    {
    }
}
