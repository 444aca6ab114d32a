namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Platform;

/// <summary>
/// The Daydream controller's laser pointer: casts along the controller, draws a thin line from the
/// controller to the reticle and keeps the reticle (the controller cursor) on the ray at the hit, or
/// at <see cref="MAX_CURSOR_DISTANCE"/> when nothing nearer is hit.
/// </summary>
public class GvrLaserPointer : GvrBasePointer
{
    public const float MAX_CURSOR_DISTANCE = 2.0f;
    public const string RETICLE_OBJECT_NAME = "Reticle";
    public const string LASER_LINE_OBJECT_NAME = "LaserLine";

    public float LaserWidth { get; set; } = 0.003f;

    /// <summary>Size of the reticle, in scene units per metre of distance from the eyes.</summary>
    public float ReticleSizePerMetre { get; set; } = 0.08f;

    public override bool TriggerHeld => HeadsetRuntime.Daydream.ClickButton;

    public override Ray? GetPointerRay()
    {
        var api = HeadsetRuntime.Daydream;
        if (api.State != DaydreamConnectionState.Connected)
        {
            return null;
        }
        var pose = api.Pose;
        return new Ray(pose.Position, pose.Forward);
    }

    public override void OnPointerRaycast(Ray ray, RaycastResult hit)
    {
        var root = Transform.Parent?.SceneObject ?? SceneObject;
        var reticle = FindNamed(root, RETICLE_OBJECT_NAME);
        if (reticle != null)
        {
            PointerVisuals.PlaceCursor(reticle.Transform, ray, hit, MAX_CURSOR_DISTANCE, ReticleSizePerMetre);
        }
        var line = FindNamed(root, LASER_LINE_OBJECT_NAME);
        if (line != null)
        {
            var end = reticle?.Transform.Position ?? ray.GetPoint(MAX_CURSOR_DISTANCE);
            PointerVisuals.PlaceLine(line.Transform, Transform.Position, end, LaserWidth);
        }
    }

    private static SceneObject? FindNamed(SceneObject root, string name) =>
        root.SelfAndDescendants(includeInactive: true).FirstOrDefault(o => o.Name == name);
}
