namespace Gantrel.Platform;


/// <summary>
/// Watches the physical keyboards. Callbacks by name on the listener object:
/// HandleNumberOfConnectedKeyboardsChanged(count as decimal text) and HandleNoKeyboardDetected.
/// </summary>
public interface IKeyboardDetectorPlugin
{
    void AddKeyboardChangeListener(string objectName);
}
