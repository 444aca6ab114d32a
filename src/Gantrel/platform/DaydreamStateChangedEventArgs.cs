namespace Gantrel.Platform;


/// <summary>A state report of the Google VR controller API: the new state and the one before it.</summary>
public sealed class DaydreamStateChangedEventArgs : EventArgs
{
    public DaydreamStateChangedEventArgs(DaydreamConnectionState newState, DaydreamConnectionState oldState)
    {
        NewState = newState;
        OldState = oldState;
    }

    public DaydreamConnectionState NewState { get; }

    public DaydreamConnectionState OldState { get; }
}
