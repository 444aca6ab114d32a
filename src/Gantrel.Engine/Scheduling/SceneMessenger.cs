using System.Collections.Concurrent;
using System.Reflection;

namespace Gantrel.Engine.Scheduling;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;

/// <summary>
/// Calls by name: <c>Send("WebView-1", "HandleLoadFinished", "")</c> from any thread queues a call that
/// the frame loop delivers on the main thread to every public method of that name taking one string on
/// the named object's components. An unknown object or method is a warning, never a crash.
/// </summary>
public sealed class SceneMessenger
{
    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> _queue = new();
    private readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();
    private readonly WakeSignal? _wake;

    public SceneMessenger()
    {
    }

    internal SceneMessenger(WakeSignal wake)
    {
        _wake = wake;
    }

    /// <summary>Calls are queued that the next frame delivers.</summary>
    public bool HasQueued => !_queue.IsEmpty;

    public void Send(string objectName, string methodName, string? argument)
    {
        _queue.Enqueue((objectName ?? "", methodName ?? "", argument ?? ""));
        _wake?.Set();
    }

    /// <returns>How many calls were taken from the queue.</returns>
    internal int Deliver(Scene scene)
    {
        var count = _queue.Count;
        var taken = 0;
        for (; taken < count && _queue.TryDequeue(out var message); taken++)
        {
            DeliverOne(scene, message.Target, message.Method, message.Argument);
        }
        return taken;
    }

    private void DeliverOne(Scene scene, string target, string method, string argument)
    {
        var obj = scene.Find(target);
        if (obj == null)
        {
            Log.Warning($"Message {method} not delivered: no active scene object named \"{target}\".");
            return;
        }
        var delivered = false;
        foreach (var component in obj.Components.ToArray())
        {
            var info = _methods.GetOrAdd((component.GetType(), method), key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) }));
            if (info == null)
            {
                continue;
            }
            delivered = true;
            try
            {
                info.Invoke(component, new object[] { argument });
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e);
            }
        }
        if (!delivered)
        {
            Log.Warning($"Message {method} not delivered: \"{target}\" has no public method {method}(string).");
        }
    }
}
