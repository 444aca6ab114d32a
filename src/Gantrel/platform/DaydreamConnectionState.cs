namespace Gantrel.Platform;


/// <summary>Connection state of the Daydream controller as the Google VR controller API reports it.</summary>
public enum DaydreamConnectionState
{
    Error = -1,
    Disconnected = 0,
    Scanning = 1,
    Connecting = 2,
    Connected = 3,
}
