using System.Numerics;

namespace Gantrel.Engine.Events;

using Gantrel.Engine.Physics;

/// <summary>The active pointer in one frame: its ray, whether its button is held, and its scroll.</summary>
public readonly record struct PointerSample(Ray Ray, bool Pressed, Vector2 Scroll = default, float MaxDistance = 100f);

/// <summary>Gives the event system the active pointer once per frame; null when no pointer is active.</summary>
public interface IPointerInputModule
{
    PointerSample? Sample();
}

/// <summary>A pointer whose state someone sets directly (tests, scripted input).</summary>
public sealed class ManualPointerInput : IPointerInputModule
{
    public Ray Ray { get; set; } = new(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ);

    public bool Pressed { get; set; }

    /// <summary>Scroll to deliver in the next frame only.</summary>
    public Vector2 Scroll { get; set; }

    public bool Active { get; set; } = true;

    public PointerSample? Sample()
    {
        if (!Active)
        {
            return null;
        }
        var sample = new PointerSample(Ray, Pressed, Scroll);
        Scroll = Vector2.Zero;
        return sample;
    }
}
