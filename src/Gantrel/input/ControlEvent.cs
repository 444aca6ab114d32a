namespace Gantrel.Input;


/// <summary>A discrete command from an input device to the active window.</summary>
public class ControlEvent
{
    public ControlEvent(ControlEventType type)
    {
        Type = type;
    }

    public ControlEventType Type { get; }
}
