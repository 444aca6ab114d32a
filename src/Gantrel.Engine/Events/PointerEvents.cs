namespace Gantrel.Engine;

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

    public static bool HasHandler<T>(SceneObject obj) where T : class =>
        obj.Components.Any(c => c is T && c.IsActiveAndEnabled);

    /// <summary>Calls every enabled handler of type T on the object itself; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IPointerEventHandler
    {
        if (target == null || target.IsDestroyed)
        {
            return false;
        }
        var any = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component is T handler && component.IsActiveAndEnabled)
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
