using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Platform;

/// <summary>
/// The Google VR gaze reticle: a ring straight ahead of the eyes (its object is a child of the camera)
/// at the depth where the head's gaze hits something; as a pointer it casts the gaze ray.
/// </summary>
public class GvrReticlePointer : GvrBasePointer, IGazePointer
{
    public const string OBJECT_NAME = "GvrReticlePointer";

    /// <summary>Distance of the reticle when the gaze hits nothing.</summary>
    public const float DEFAULT_DISTANCE = 2.0f;

    private float _distance = DEFAULT_DISTANCE;

    /// <summary>Size of the reticle, in scene units per metre of distance.</summary>
    public float SizePerMetre { get; set; } = 0.08f;

    public float ReticleDistanceInMeters => _distance;

    public SceneObject ReticleObject => SceneObject;

    public override bool TriggerHeld => HeadsetRuntime.Daydream.IsHeadsetTriggerHeld;

    public void Activate()
    {
        SceneObject.SetActive(true);
        // A shape of the browser's own may have hidden the ring before the controller took over; coming
        // back, the gaze shows the ring until the next shape is set, as on the Oculus reticle.
        Show(SceneObject);
        if (Module is { } module)
        {
            module.Pointer = this;
        }
    }

    public void Deactivate() => SceneObject.SetActive(false);

    public void HideCursor() => Hide(SceneObject);

    public void ShowCursor() => Show(SceneObject);

    public override Ray? GetPointerRay()
    {
        var camera = Camera.Main;
        return camera == null ? null : new Ray(camera.Transform.Position, camera.Transform.Forward);
    }

    public override void OnPointerRaycast(Ray ray, RaycastResult hit)
    {
        _distance = hit.IsValid && hit.Distance > 0f ? hit.Distance : DEFAULT_DISTANCE;
        Transform.LocalPosition = new Vector3(0, 0, _distance);
        var size = SizePerMetre * _distance;
        Transform.LocalScale = new Vector3(size, size, size);
    }

    protected override void Start()
    {
        // The gaze is the pointer when the scene starts: the input manager takes it as active without
        // activating it, so the reticle puts itself in charge unless the controller already is.
        if (Module is { Pointer: null } module)
        {
            module.Pointer = this;
        }
    }

    private static GvrPointerInputModule? Module => EventSystem.Current.InputModule as GvrPointerInputModule;
}
