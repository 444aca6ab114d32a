namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;

/// <summary>
/// The view's way back to the application: callbacks by name on its scene object, delivered on the main
/// thread, and warnings about commands that failed. Nothing goes out once the view was destroyed.
/// </summary>
internal sealed class ViewCallbacks
{
    private readonly SceneMessenger _messenger;
    private readonly DeliveryReceipts? _receipts;
    private volatile bool _destroyed;

    /// <param name="receipts">reports deliveries on the view's scene object; without it a message counts as delivered when sent</param>
    public ViewCallbacks(SceneMessenger messenger, string objectName, DeliveryReceipts? receipts = null)
    {
        _messenger = messenger;
        ObjectName = objectName;
        _receipts = receipts;
    }

    public string ObjectName { get; }

    public bool IsDestroyed => _destroyed;

    public void MarkDestroyed() => _destroyed = true;

    public void Send(string method, string argument)
    {
        if (!_destroyed)
        {
            _messenger.Send(ObjectName, method, argument);
        }
    }

    /// <summary>Sends the callback and runs <paramref name="delivered"/> once the application has received it.</summary>
    public void Send(string method, string argument, Action delivered)
    {
        if (_destroyed)
        {
            return;
        }
        if (_receipts == null)
        {
            delivered();
        }
        else
        {
            _receipts.Expect(argument, delivered);
        }
        _messenger.Send(ObjectName, method, argument);
    }

    /// <summary>Logs the command's failure, if it fails while the view lives.</summary>
    public void Observe(Task task, string what)
    {
        _ = task.ContinueWith(t =>
        {
            if (t.IsFaulted && !_destroyed)
            {
                Log.Warning($"{ObjectName}: {what} failed: {t.Exception!.GetBaseException().Message}");
            }
        }, TaskScheduler.Default);
    }
}
