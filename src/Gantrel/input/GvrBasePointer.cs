namespace Gantrel.Input;

using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Shared;

/// <summary>A pointer the Google VR pointer input module can cast from: a controller's laser or the gaze reticle.</summary>
public abstract class GvrBasePointer : EnhancedComponent
{
    /// <summary>The ray of this frame, or null when the pointer cannot point now.</summary>
    public abstract Ray? GetPointerRay();

    /// <summary>The pointer's own trigger is held.</summary>
    public abstract bool TriggerHeld { get; }

    /// <summary>Called after the frame's ray cast with the ray and what it hit, to place the pointer's visuals.</summary>
    public virtual void OnPointerRaycast(Ray ray, RaycastResult hit)
    {
    }
}
