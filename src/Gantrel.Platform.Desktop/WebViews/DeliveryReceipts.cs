namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Core;

/// <summary>
/// Sits next to the application's web view component on its scene object and sees each message as it is
/// delivered, right after the application did. The plug-in learns from it when the application has
/// heard of a new document, which is the document its later messages are meant for.
/// </summary>
internal sealed class DeliveryReceipts : Component
{
    private readonly object _gate = new();
    private readonly List<(string Message, Action Delivered)> _waiting = new();

    /// <summary>Runs <paramref name="delivered"/> on the main thread once this very message text was delivered.</summary>
    public void Expect(string message, Action delivered)
    {
        lock (_gate)
        {
            _waiting.Add((message, delivered));
        }
    }

    // Called by name by the engine, like the application's own callback of the same name.
    public void HandleMessage(string message)
    {
        Action? delivered = null;
        lock (_gate)
        {
            // The text is the very string the plug-in sent: compared by reference, a page's look-alike never counts.
            var index = _waiting.FindIndex(w => ReferenceEquals(w.Message, message));
            if (index < 0)
            {
                return;
            }
            delivered = _waiting[index].Delivered;
            // Messages queued before it that never arrived are not waited for any longer.
            _waiting.RemoveRange(0, index + 1);
        }
        delivered();
    }
}
