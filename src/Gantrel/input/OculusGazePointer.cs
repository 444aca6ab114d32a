using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;
using Gantrel.Shared;

/// <summary>
/// The headset vendor's gaze reticle: a mark straight ahead of the eyes (its object is a child of the
/// camera) that sits at the depth where the head's gaze hits something.
/// </summary>
public class OculusGazePointer : EnhancedComponent, IGazePointer
{
    public const string OBJECT_NAME = "OculusGazePointer";

    /// <summary>Depth of the reticle when the gaze hits nothing.</summary>
    public const float DEFAULT_DEPTH = 2.0f;

    private float _depth = DEFAULT_DEPTH;

    /// <summary>The cursor is hidden (the gaze is not the pointer).</summary>
    public bool IsCursorHidden { get; private set; }

    /// <summary>Size of the reticle, in scene units per metre of depth.</summary>
    public float SizePerMetre { get; set; } = 0.08f;

    public float ReticleDistanceInMeters => _depth;

    public SceneObject ReticleObject => SceneObject;

    public void Activate()
    {
        IsCursorHidden = false;
        SetRenderersEnabled(true);
    }

    public void Deactivate()
    {
        IsCursorHidden = true;
        SetRenderersEnabled(false);
    }

    public void HideCursor() => Deactivate();

    public void ShowCursor() => Activate();

    protected override void LateUpdate()
    {
        // The depth follows the gaze only while the gaze is the ray; otherwise it keeps its last value.
        if (EventSystem.Current.InputModule is OculusPointerInputModule { IsRayFromController: true })
        {
            return;
        }
        var hit = EventSystem.Current.CurrentRaycast;
        _depth = hit.IsValid && hit.Distance > 0f ? hit.Distance : DEFAULT_DEPTH;
        Transform.LocalPosition = new Vector3(0, 0, _depth);
        var size = SizePerMetre * _depth;
        Transform.LocalScale = new Vector3(size, size, size);
    }

    private void SetRenderersEnabled(bool enabled)
    {
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Enabled = enabled;
        }
    }
}
