using System.Numerics;

namespace Gantrel.Engine.Rendering;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;

/// <summary>A perspective camera at its object's transform, looking along +z.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _nearClip = 0.01f;
    private float _farClip = 1000f;
    private Color _backgroundColor = new(0.12f, 0.13f, 0.15f, 1f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => Set(ref _fieldOfView, value);
    }

    public float NearClip
    {
        get => _nearClip;
        set => Set(ref _nearClip, value);
    }

    public float FarClip
    {
        get => _farClip;
        set => Set(ref _farClip, value);
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => Set(ref _backgroundColor, value);
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    // Read by several components every frame: look through the scene's few cameras, not all its components.
    public static Camera? Main => EngineHost.Current.Scene.MainCamera;

    protected internal override void Awake() => SceneObject.Engine.Scene.AddCamera(this);

    protected internal override void OnDestroy() => SceneObject.Engine.Scene.RemoveCamera(this);

    /// <summary>The ray from the camera through a pixel of a view of the given size (origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel, float viewWidth, float viewHeight)
    {
        var aspect = viewWidth / Math.Max(1f, viewHeight);
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var ndcX = pixel.X / viewWidth * 2f - 1f;
        var ndcY = 1f - pixel.Y / viewHeight * 2f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    /// <summary>Projects a world point to view pixels (origin top left); z is the depth along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float viewWidth, float viewHeight)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var aspect = viewWidth / Math.Max(1f, viewHeight);
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) / 2f * viewWidth, (1f - ndcY) / 2f * viewHeight, local.Z);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkChanged();
        }
    }
}
