/*
 * Notes each object name registered as a listener, in call order with duplicates kept, and raises
 * no keyboard changes.
 */
namespace Gantrel.Tests.Keyboards;

using Gantrel.Platform;

internal sealed class FakeKeyboardDetectorPlugin : IKeyboardDetectorPlugin
{
    public List<string> Listeners { get; } = new();

    public void AddKeyboardChangeListener(string objectName) => Listeners.Add(objectName);
}
