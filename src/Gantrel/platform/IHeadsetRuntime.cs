namespace Gantrel.Platform;


/// <summary>The headset vendor's runtime on Oculus devices.</summary>
public interface IHeadsetRuntime
{
    /// <summary>The headset's product name, such as "Oculus Go".</summary>
    string ProductName { get; }
}
