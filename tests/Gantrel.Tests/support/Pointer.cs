using System.Numerics;

namespace Gantrel.Tests.Support;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;

/// <summary>
/// The event system's pointer for a test: rays from a fixed eye, one engine frame per gesture step, so
/// that the pointer stays where it was left while the test steps further frames.
/// </summary>
public sealed class Pointer
{
    private readonly EngineHost _engine;
    private readonly ManualPointerInput _input = new();

    public Pointer(EngineHost engine, Vector3 eye)
    {
        _engine = engine;
        Eye = eye;
        _input.Ray = new Ray(eye, -Vector3.UnitZ);
        engine.EventSystem.InputModule = _input;
    }

    public Vector3 Eye { get; }

    /// <summary>Points at a world position (hovering, or dragging while pressed).</summary>
    public void MoveTo(Vector3 target) => Frame(target, _input.Pressed);

    public void Press(Vector3 target) => Frame(target, true);

    public void Release(Vector3 target) => Frame(target, false);

    public void Click(Vector3 target)
    {
        Press(target);
        Release(target);
    }

    /// <summary>Presses at one point and drags through the others, releasing at the last.</summary>
    public void Drag(Vector3 from, params Vector3[] through)
    {
        Press(from);
        foreach (var point in through)
        {
            MoveTo(point);
        }
        Release(through.Length > 0 ? through[^1] : from);
    }

    /// <summary>Points behind the eye, where nothing is.</summary>
    public void PointAway() => Frame(Eye - Vector3.UnitZ, _input.Pressed);

    private void Frame(Vector3 target, bool pressed)
    {
        _input.Ray = new Ray(Eye, target - Eye);
        _input.Pressed = pressed;
        _engine.Step();
    }
}
