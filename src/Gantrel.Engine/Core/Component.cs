namespace Gantrel.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The hooks do nothing by default: <see cref="Start"/> runs once,
/// at the beginning of the first frame in which the component is enabled in an active object (so a
/// component added during a frame starts in the next), before its first <see cref="Update"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    public SceneObject SceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException(
            $"{GetType().Name} is not attached to a scene object; create it with SceneObject.AddComponent.");
        internal set => _sceneObject = value;
    }

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>Disabled components get no updates; disabled renderers and colliders are skipped.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value != _enabled)
            {
                _enabled = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true, IsDestroyed: false };

    internal bool Started { get; set; }

    /// <summary>Tells the engine that something drawn or hit-tested changed, so the next frame is drawn.</summary>
    protected void MarkChanged() => _sceneObject?.Engine.MarkChanged();

    internal bool Destroyed { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs once when the component is added, before anything else.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>Runs after every component's <see cref="Update"/> in the frame.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }
}
