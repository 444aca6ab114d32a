using Gantrel.Engine;

namespace Gantrel.DesktopPlatform.WebViews;

/// <summary>
/// The view's way back to the application: callbacks by name on its scene object, delivered on the main
/// thread, and warnings about commands that failed. Nothing goes out once the view was destroyed.
/// </summary>
internal sealed class ViewCallbacks
{
    private readonly SceneMessenger _messenger;
    private volatile bool _destroyed;

    public ViewCallbacks(SceneMessenger messenger, string objectName)
    {
        _messenger = messenger;
        ObjectName = objectName;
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
