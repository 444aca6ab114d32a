/*
 * Stores only local position, rotation and scale, and works out world values on each read by
 * recursing up the parents, so moving a parent moves its descendants with nothing to refresh.
 * World setters convert into the parent's space and end in the local setters, which mark the
 * engine as changed only when the value differs. SetParent keeps three things in step: the Parent
 * link, the parent's child list and the Scene's root list. Destruction goes through DetachChild
 * and ClearParentForDestroy instead.
 */
using System.Numerics;

namespace Gantrel.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. Axes: +x right, +y up,
/// +z forward (a left-handed frame, as the headset runtimes use).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject sceneObject)
    {
        SceneObject = sceneObject;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform Root => Parent?.Root ?? this;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before comparing, so a quaternion that differs only in length is no
            // change. The value must not have zero length, since normalizing divides by it.
            var normalized = Quaternion.Normalize(value);
            if (normalized != _localRotation)
            {
                _localRotation = normalized;
                SceneObject.Engine.MarkChanged();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale)
            {
                _localScale = value;
                SceneObject.Engine.MarkChanged();
            }
        }
    }

    /// <summary>Rotation expressed as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        // Recomputed from the quaternion, so the angles may differ from those set while meaning
        // the same rotation: (0, -90, 0) reads back as about (0, 270, 0), and (120, 0, 0) as about
        // (60, 180, 180).
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
    /// scale, then rotation, then translation. Another order would let the scale stretch the
    /// translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    /// <summary>
    /// A zero scale on this transform or an ancestor leaves no inverse; the identity is used then,
    /// and InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        // With an unrotated parent at (10, 0, 0) and scale 2, setting (14, 0, 0) stores a local
        // position of (2, 0, 0).
        set => SetLocalPosition(Parent == null ? value : Parent.InverseTransformPoint(value));
    }

    public Quaternion Rotation
    {
        // The right-hand quaternion acts first, so the local turn comes before the parent's. The
        // setter puts the parent's inverse on the left to cancel it.
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The world scale, ignoring any skew that rotated parents introduce.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>
    /// Uses the rotation alone, so unlike TransformPoint it ignores position and scale and keeps
    /// the vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so that its forward axis points at the target.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // A target closer than a millionth of a unit gives no usable direction, so the rotation is
        // left as it was.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = MathUtil.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Puts this transform under <paramref name="parent"/> (or at the scene root for null). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent)
        {
            return;
        }
        // The walk starts at the new parent itself, so it also rejects putting a transform under
        // itself. A cycle would make the recursive world getters run without end.
        for (var ancestor = parent; ancestor != null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
            {
                throw new InvalidOperationException(
                    $"Cannot put \"{SceneObject.Name}\" under its own descendant \"{parent!.SceneObject.Name}\"; move the descendant out first.");
            }
        }
        if (parent != null && parent.SceneObject.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot put \"{SceneObject.Name}\" under a destroyed object.");
        }
        // Read before the links change, because these getters go through the current Parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            SceneObject.Engine.Scene.RemoveRoot(SceneObject);
        }
        Parent = parent;
        SceneObject.Engine.MarkChanged();
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            SceneObject.Engine.Scene.AddRoot(SceneObject);
        }
        // Without this step the local values stay as they are, so the object generally shifts in
        // the world to follow its new parent.
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            // Dividing undoes the product in LossyScale: a world scale of 6 under a parent scale
            // of 2 becomes 3 locally. An axis where the parent's scale is 0 takes the world scale
            // as it is, to avoid dividing by zero.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string nameOrPath)
    {
        var current = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            // Takes the first child with exactly this name, active or not, and does not go back to
            // try a later sibling of the same name.
            current = current._children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (current == null)
            {
                return null;
            }
        }
        return current;
    }

    // Setting a value equal to the current one is no change: components that place things every frame
    // must not keep the scene looking busy.
    private void SetLocalPosition(Vector3 value)
    {
        if (value != _localPosition)
        {
            _localPosition = value;
            SceneObject.Engine.MarkChanged();
        }
    }

    /// <summary>
    /// Removes only the list entry; the child's own Parent link remains until
    /// ClearParentForDestroy, so the two are called together.
    /// </summary>
    internal void DetachChild(Transform child) => _children.Remove(child);

    internal void ClearParentForDestroy() => Parent = null;
}
