using System.Numerics;

namespace Gantrel.Engine.Events;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;

/// <summary>The pointer's state as handlers see it; one instance lives for the whole run of an event system.</summary>
public sealed class PointerEventData
{
    /// <summary>The ray cast in this frame.</summary>
    public Ray Ray { get; internal set; }

    /// <summary>The hit of this frame (empty when the ray hits nothing).</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The hit at the moment the button went down.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Scroll of this frame; positive y scrolls up.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object the pointer is over (the hit object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (a click handler up the hierarchy), if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drag events for the current press, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>Handlers may mark an event as used; the event system does not read it.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
