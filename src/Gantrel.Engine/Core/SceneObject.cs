/*
 * Builds the scene tree out of named objects, each pairing a Transform, which holds the parent and
 * child links, with a list of components. The constructor enters the object in the engine's Scene
 * as a root and then lets the Transform move it under a parent. AddComponent registers the
 * component with the Scene before waking it, and destruction undoes this from the leaves up.
 * Changes to tag, layer, active flag, components and tree mark the engine as changed, while
 * searches go down through SelfAndDescendants or up the parent links.
 */
namespace Gantrel.Engine.Core;

using Gantrel.Engine.Services;

/// <summary>A named node of the scene with a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";
    private int _layer = Layers.Default;

    /// <summary>Creates an object at the scene root of the running engine, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(EngineHost.Current, name, parent)
    {
    }

    internal SceneObject(EngineHost engine, string name, Transform? parent)
    {
        Engine = engine;
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Transform = new Transform(this);
        // The object starts as a root even when a parent is given; SetParent then takes it off the
        // root list and adds it to the parent's children.
        engine.Scene.AddRoot(this);
        engine.MarkChanged();
        if (parent != null)
        {
            Transform.SetParent(parent);
        }
    }

    internal EngineHost Engine { get; }

    public string Name { get; set; }

    /// <summary>Free text; "MainCamera" marks the main camera.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (value != _tag)
            {
                _tag = value;
                Engine.MarkChanged();
            }
        }
    }

    /// <summary>Objects on <see cref="Layers.IgnoreRaycast"/> are left out of pointer and default ray tests.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value != _layer)
            {
                _layer = value;
                Engine.MarkChanged();
            }
        }
    }

    public Transform Transform { get; }

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out on demand up the parent chain, so switching off a grandparent makes this false
    /// for a grandchild whose own ActiveSelf stays true.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (active != _activeSelf)
        {
            _activeSelf = active;
            Engine.MarkChanged();
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"\"{Name}\" was destroyed; components cannot be added to it.");
        }
        // The owner is set and both lists hold the component before Awake runs, so the hook can
        // use SceneObject and be found by GetComponent. Awake is called directly, not through
        // RunHook, so its exception reaches the caller.
        component.SceneObject = this;
        _components.Add(component);
        Engine.Scene.RegisterComponent(component);
        Engine.MarkChanged();
        component.Awake();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.Destroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type) =>
        _components.FirstOrDefault(c => !c.Destroyed && type.IsInstanceOfType(c));

    /// <summary>
    /// ToList copies the matches, so a caller can add or destroy components while looping over
    /// them.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.Destroyed).OfType<T>().ToList();

    /// <summary>Depth first, this object first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var obj in SelfAndDescendants(includeInactive))
        {
            result.AddRange(obj.GetComponents<T>());
        }
        return result;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>This object and its descendants, depth first; inactive branches only when asked for.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = false)
    {
        // Flags are tested from this object downwards only: called on an active child of an
        // inactive parent, the walk still yields that child.
        if (!includeInactive && !_activeSelf)
        {
            yield break;
        }
        yield return this;
        // The copy lets a caller reparent or destroy children during this lazy walk without
        // breaking the enumeration.
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var obj in child.SceneObject.SelfAndDescendants(includeInactive))
            {
                yield return obj;
            }
        }
    }

    /// <summary>The first active object with this name in the running scene, depth first from the roots.</summary>
    public static SceneObject? Find(string name) => EngineHost.Current.Scene.Find(name);

    /// <summary>Removes the object and its descendants from the scene at once; their OnDestroy hooks run first.</summary>
    public static void Destroy(SceneObject? sceneObject) => sceneObject?.DestroyNow();

    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed)
        {
            return;
        }
        // Set before the hook runs, so an OnDestroy that destroys its own component again returns
        // early. By then the component is off both lists, but its SceneObject stays set for the
        // hook to use.
        component.Destroyed = true;
        component.SceneObject._components.Remove(component);
        component.SceneObject.Engine.Scene.UnregisterComponent(component);
        component.SceneObject.Engine.MarkChanged();
        RunHook(component, c => c.OnDestroy());
    }

    private void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Each child removes itself from this list through DetachChild while it is destroyed, so
        // the loop needs a copy; the component loop below needs one for the same reason.
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.DestroyNow();
        }
        foreach (var component in _components.ToArray())
        {
            Destroy(component);
        }
        IsDestroyed = true;
        Engine.MarkChanged();
        // Unlinking waits until the hooks have run, so an OnDestroy can still read world positions
        // through the parent.
        if (Transform.Parent != null)
        {
            Transform.Parent.DetachChild(Transform);
            // Clears the link directly, because SetParent(null) would put the destroyed object
            // back on the root list.
            Transform.ClearParentForDestroy();
        }
        else
        {
            Engine.Scene.RemoveRoot(this);
        }
    }

    /// <summary>
    /// Logs a hook's exception instead of passing it on, so one failing OnDestroy does not stop the
    /// rest of a tree from being torn down.
    /// </summary>
    internal static void RunHook(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public override string ToString() => $"SceneObject({Name})";
}
