namespace Gantrel.Shared;


/// <summary>Event arguments that carry one value.</summary>
public class EventArgs<T> : EventArgs
{
    public EventArgs(T value)
    {
        Value = value;
    }

    public T Value { get; }
}
