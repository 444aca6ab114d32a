namespace Gantrel.Engine;

/// <summary>The objects of the running engine and the components that receive frame hooks.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Camera> _cameras = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal IReadOnlyList<Component> Components => _components;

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

    internal void RegisterComponent(Component component) => _components.Add(component);

    internal void UnregisterComponent(Component component) => _components.Remove(component);

    internal void Clear()
    {
        foreach (var root in _roots.ToArray())
        {
            SceneObject.Destroy(root);
        }
        _roots.Clear();
        _components.Clear();
        _cameras.Clear();
    }
}
