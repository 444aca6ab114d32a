namespace Gantrel.Shared;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;

/// <summary>
/// Base of the application's scene components: child lookup by name and hiding of renderers and
/// colliders.
/// </summary>
public abstract class EnhancedComponent : Component
{
    public const string ChildNotFoundMessage = "No child {0} instance found.";

    /// <summary>Initially false; set by <see cref="Hide"/>, cleared by <see cref="Show"/>.</summary>
    public bool IsHidden { get; private set; }

    public object GetChild(Type childType) => GetChild(this, childType);

    public object GetChild(Type childType, string childName) => GetChild(this, childType, childName);

    public T GetChild<T>() where T : class => GetChild<T>(this);

    public T GetChild<T>(string childName) where T : class => GetChild<T>(this, childName);

    public static T GetChild<T>(Component parent) where T : class => (T)GetChild(parent, typeof(T));

    public static T GetChild<T>(Component parent, string childName) where T : class =>
        (T)GetChild(parent, typeof(T), childName);

    public static object GetChild(Component parent, Type childType) =>
        GetChild(parent, childType, SimpleName(childType));

    /// <summary>
    /// The first object named <paramref name="childName"/> among the parent's object and its active
    /// descendants (the object itself first, then depth first); the object itself when a scene object is
    /// asked for, otherwise its component of <paramref name="childType"/>.
    /// </summary>
    public static object GetChild(Component parent, Type childType, string childName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(childType);
        var found = FindFirstNamed(parent.SceneObject, childName);
        if (found != null)
        {
            if (childType == typeof(SceneObject))
            {
                return found;
            }
            if (childType == typeof(Transform))
            {
                return found.Transform;
            }
            var component = found.GetComponent(childType);
            if (component != null)
            {
                return component;
            }
        }
        throw new InvalidOperationException(string.Format(ChildNotFoundMessage, childName));
    }

    public virtual void Hide()
    {
        IsHidden = true;
        Hide(SceneObject);
    }

    public virtual void Show()
    {
        IsHidden = false;
        Show(SceneObject);
    }

    /// <summary>Disables every renderer, text label and collider of the object and its active descendants.</summary>
    public static void Hide(SceneObject sceneObject) => SetVisible(sceneObject, false);

    /// <summary>Enables every renderer, text label and collider of the object and its active descendants.</summary>
    public static void Show(SceneObject sceneObject) => SetVisible(sceneObject, true);

    private static void SetVisible(SceneObject sceneObject, bool visible)
    {
        foreach (var obj in sceneObject.SelfAndDescendants(includeInactive: false))
        {
            foreach (var component in obj.Components)
            {
                if (component is Renderer or TextLabel or Collider)
                {
                    component.Enabled = visible;
                }
            }
        }
    }

    private static SceneObject? FindFirstNamed(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }
        foreach (var child in root.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }
            var found = FindFirstNamed(child.SceneObject, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static string SimpleName(Type type)
    {
        var fullName = type.FullName ?? type.Name;
        var dot = fullName.LastIndexOf('.');
        return dot < 0 ? fullName : fullName[(dot + 1)..];
    }
}
