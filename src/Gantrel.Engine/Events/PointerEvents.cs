using System.Buffers;

namespace Gantrel.Engine.Events;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;

/// <summary>Sends pointer events to handler components.</summary>
public static class PointerEvents
{
    /// <summary>The nearest object, from <paramref name="start"/> up the hierarchy, with a handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IPointerEventHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    public static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls every enabled handler of type T on the object itself; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IPointerEventHandler
    {
        if (target == null || target.IsDestroyed)
        {
            return false;
        }
        // Handlers may add or remove components; they are called from a copy in a pooled array, as hover
        // events come every frame.
        var components = target.Components;
        var count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        var any = false;
        try
        {
            for (var i = 0; i < count; i++)
            {
                copy[i] = components[i];
            }
            for (var i = 0; i < count; i++)
            {
                if (copy[i] is T handler && copy[i].IsActiveAndEnabled)
                {
                    any = true;
                    try
                    {
                        call(handler, data);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(copy, clearArray: true);
        }
        if (any && typeof(T) != typeof(IPointerHoverHandler))
        {
            target.Engine.NotePointerEvent();
        }
        return any;
    }

    /// <summary>Sends the event to the nearest handler up the hierarchy; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IPointerEventHandler
    {
        var target = GetEventHandler<T>(start);
        Execute(target, data, call);
        return target;
    }
}
