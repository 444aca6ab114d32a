namespace Gantrel.Engine.Core;

using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;

/// <summary>The objects of the running engine and the components that receive frame hooks.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<TextLabel> _labels = new();
    private readonly List<Collider> _colliders = new();
    private Component[]? _snapshot;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// The components as they were when last added or removed. Hooks may add and remove components
    /// while the frame walks this array: it is replaced, never changed, so a walk in progress is safe.
    /// </summary>
    internal Component[] ComponentSnapshot => _snapshot ??= _components.ToArray();

    /// <summary>Every renderer, enabled or not, in the order they were added; the drawing code filters.</summary>
    internal IReadOnlyList<Renderer> Renderers => _renderers;

    internal IReadOnlyList<TextLabel> TextLabels => _labels;

    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Every object, depth first from the roots.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false) =>
        _roots.ToArray().SelectMany(r => r.SelfAndDescendants(includeInactive));

    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    /// <summary>Every enabled component of type T on active objects.</summary>
    public IEnumerable<T> FindAll<T>() where T : class =>
        _components.ToArray().Where(c => c.IsActiveAndEnabled).OfType<T>();

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.IsActiveAndEnabled && camera.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }
            }
            return null;
        }
    }

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void RegisterComponent(Component component)
    {
        _components.Add(component);
        _snapshot = null;
        switch (component)
        {
            case Renderer renderer:
                _renderers.Add(renderer);
                break;
            case TextLabel label:
                _labels.Add(label);
                break;
            case Collider collider:
                _colliders.Add(collider);
                break;
        }
    }

    internal void UnregisterComponent(Component component)
    {
        _components.Remove(component);
        _snapshot = null;
        switch (component)
        {
            case Renderer renderer:
                _renderers.Remove(renderer);
                break;
            case TextLabel label:
                _labels.Remove(label);
                break;
            case Collider collider:
                _colliders.Remove(collider);
                break;
        }
    }

    internal void Clear()
    {
        foreach (var root in _roots.ToArray())
        {
            SceneObject.Destroy(root);
        }
        _roots.Clear();
        _components.Clear();
        _snapshot = null;
        _cameras.Clear();
        _renderers.Clear();
        _labels.Clear();
        _colliders.Clear();
    }
}
