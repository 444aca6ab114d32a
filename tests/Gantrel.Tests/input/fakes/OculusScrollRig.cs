using System.Numerics;

namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Input;
using Gantrel.Platform;

/// <summary>
/// A headless engine with the Oculus remote connected and a pointer scroll input, driven frame by
/// frame with a finger at points of the pad given as fractions from its left and top edges.
/// </summary>
internal sealed class OculusScrollRig : IDisposable
{
    public const float Dt = 1f / 60f;

    private bool _touching;

    public OculusScrollRig()
    {
        Engine = EngineHost.CreateHeadless();
        HeadsetRuntime.Current = Runtime;
        Runtime.Connected.Add(OculusRemote.RTrackedRemote);
        new SceneObject(OculusController.RIGHT_TRACKED_REMOTE_NAME).AddComponent<TrackedRemote>().m_controller = OculusRemote.RTrackedRemote;
        Controller = new SceneObject(OculusController.OBJECT_NAME).AddComponent<OculusController>();
        Controller.Init();
        Engine.Step(Dt);
    }

    public EngineHost Engine { get; }

    public FakeOculusRuntime Runtime { get; } = new();

    public OculusController Controller { get; }

    public OculusPointerScrollInput Scroll { get; } = new();

    public PointerEventData Data { get; } = new();

    /// <summary>The pointer handed to the scroll input; null stands for a module without a controller.</summary>
    public bool PassController { get; set; } = true;

    /// <summary>One frame with the finger at <paramref name="padPoint"/> (landing on the pad if it was up).</summary>
    public void Touch(Vector2 padPoint, ScrollTarget? over)
    {
        Runtime.TouchpadTouchedDown = !_touching;
        Runtime.TouchpadTouchReleased = false;
        Runtime.TouchpadPosition = new Vector2(2 * padPoint.X - 1, 1 - 2 * padPoint.Y);
        _touching = true;
        Frame(over);
    }

    /// <summary>Slides the finger in equal steps, one frame each, from where it is now.</summary>
    public void Slide(Vector2 from, Vector2 to, int frames, ScrollTarget? over)
    {
        for (var i = 1; i <= frames; i++)
        {
            Touch(Vector2.Lerp(from, to, i / (float)frames), over);
        }
    }

    public void Release(ScrollTarget? over)
    {
        Runtime.TouchpadTouchedDown = false;
        Runtime.TouchpadTouchReleased = _touching;
        _touching = false;
        Frame(over);
    }

    /// <summary>Frames without any touch change.</summary>
    public void Idle(int frames, ScrollTarget? over = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.TouchpadTouchedDown = false;
            Runtime.TouchpadTouchReleased = false;
            Frame(over);
        }
    }

    private void Frame(ScrollTarget? over)
    {
        Engine.Step(Dt);
        Scroll.HandleScroll(over?.SceneObject, Data, PassController ? Controller : null);
    }

    public void Dispose()
    {
        HeadsetRuntime.Clear();
        Engine.Dispose();
    }
}
