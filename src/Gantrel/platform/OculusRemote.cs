namespace Gantrel.Platform;


/// <summary>Which tracked remote of the headset vendor's runtime a component follows.</summary>
public enum OculusRemote
{
    LTrackedRemote = 0,
    RTrackedRemote = 1,
}
