using System.Numerics;

namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Input;

/// <summary>
/// The remote's touchpad driven by the mouse wheel: wheel input puts a finger on the pad and slides it,
/// so that scrolling goes through the same dead zone and inertia as on the headset. A finger that
/// stops is lifted after a short rest (a slow release, no inertia); a quick spin of the wheel lifts it
/// while it still moves (a flick, which keeps scrolling). Axis values are those of the runtime: -1..1
/// with y up.
/// </summary>
public sealed class EmulatedTouchpad
{
    /// <summary>Pad axis units the finger slides per wheel unit (0.3 of the pad).</summary>
    public const float STEP_PER_WHEEL_UNIT = 0.6f;

    /// <summary>Where a stroke starts: this close to the edge the finger moves away from.</summary>
    public const float STROKE_START = 0.9f;

    /// <summary>Seconds the finger takes to cover most of the distance a wheel step asks for.</summary>
    public const float SLIDE_TIME_CONSTANT = 0.05f;

    /// <summary>Seconds without wheel input after which a resting finger is lifted.</summary>
    public const float REST_BEFORE_LIFT = 0.25f;

    /// <summary>
    /// Seconds without wheel input after which a flicking finger is lifted, at least; a spin whose steps
    /// come farther apart waits one and a half of its intervals, so that it is not lifted between steps.
    /// </summary>
    public const float FLICK_LIFT_DELAY = 0.06f;

    /// <summary>Wheel units within <see cref="FLICK_WINDOW"/> that make a spin a flick.</summary>
    public const float FLICK_WHEEL_UNITS = 3f;

    public const float FLICK_WINDOW = 0.25f;

    /// <summary>
    /// How far, in pad axis units, the finger slides at once right after it lands, just short of the
    /// scroll input's dead zone: a turned wheel leaves no doubt that the user means to scroll, so none
    /// of the turn is spent in the dead zone and every notch scrolls as far as the next.
    /// </summary>
    public static readonly Vector2 DeadZoneSlide = new(
        2f * OculusPointerScrollInput.SLOP_HORIZONTAL / OculusPointerScrollInput.SCROLL_DELTA_MULTIPLIER * 0.98f,
        2f * OculusPointerScrollInput.SLOP_VERTICAL / OculusPointerScrollInput.SCROLL_DELTA_MULTIPLIER * 0.98f);

    private readonly Queue<(double Time, float Units)> _recentWheel = new();
    private Vector2 _target;
    private Vector2 _pendingSlide;
    private double _now;
    private double _lastWheelTime;
    private bool _flicking;
    private float _spinInterval;
    private Vector2 _spinVelocity;
    private bool _flickingOut;
    private Vector2 _deadZoneJump;

    public bool IsTouching { get; private set; }

    /// <summary>The finger touched the pad in the last update.</summary>
    public bool TouchedDown { get; private set; }

    /// <summary>The finger left the pad in the last update.</summary>
    public bool Released { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>
    /// Advances one frame. <paramref name="wheel"/> is the frame's wheel movement with y positive for
    /// scrolling up and x positive for scrolling left, as pages scroll.
    /// </summary>
    public void Update(Vector2 wheel, float deltaTime)
    {
        TouchedDown = false;
        Released = false;
        _now += deltaTime;

        // Scrolling up shows what is above, which a finger does by sliding down the pad; scrolling left
        // likewise by sliding right.
        var slide = new Vector2(wheel.X, -wheel.Y) * STEP_PER_WHEEL_UNIT + _pendingSlide;
        _pendingSlide = Vector2.Zero;
        var hasInput = slide != Vector2.Zero;
        if (hasInput && wheel != Vector2.Zero)
        {
            NoteWheel(MathF.Abs(wheel.X) + MathF.Abs(wheel.Y));
            var span = MathF.Max(deltaTime, _spinInterval * _recentWheel.Count);
            var units = _recentWheel.Sum(w => w.Units);
            _spinVelocity = Vector2.Normalize(slide) * units * STEP_PER_WHEEL_UNIT / span;
        }

        if (!IsTouching)
        {
            if (hasInput)
            {
                TouchDown(slide);
            }
            return;
        }

        if (_deadZoneJump != Vector2.Zero)
        {
            // The frame after the landing: through the dead zone at once, the wheel's slide after it.
            Position += _deadZoneJump;
            _target = Vector2.Clamp(_target + _deadZoneJump + slide, -Vector2.One, Vector2.One);
            _deadZoneJump = Vector2.Zero;
            return;
        }

        if (hasInput)
        {
            if (WouldPushPastEdge(slide))
            {
                // The finger has run out of pad: lift it now and start a new stroke next frame.
                _pendingSlide = slide;
                Lift();
                return;
            }
            _target = Vector2.Clamp(_target + slide, -Vector2.One, Vector2.One);
        }

        if (_flickingOut && !hasInput)
        {
            Lift();
            return;
        }
        _flickingOut = false;

        var follow = 1f - MathF.Exp(-deltaTime / SLIDE_TIME_CONSTANT);
        Position += (_target - Position) * follow;

        var idle = _now - _lastWheelTime;
        if (hasInput)
        {
            return;
        }
        if (_flicking && idle >= MathF.Max(FLICK_LIFT_DELAY, 1.5f * _spinInterval))
        {
            // The spin has stopped: the finger leaves the pad at the speed the wheel turned, in one
            // last slide that stays on the pad, and lifts in the next frame.
            var last = _spinVelocity * deltaTime;
            var room = Vector2.Clamp(Position + last, -Vector2.One * 0.99f, Vector2.One * 0.99f) - Position;
            Position += room;
            _target = Position;
            _flickingOut = true;
        }
        else if (!_flicking && idle >= REST_BEFORE_LIFT)
        {
            Lift();
        }
    }

    private void TouchDown(Vector2 slide)
    {
        var start = Vector2.Zero;
        if (MathF.Abs(slide.Y) >= MathF.Abs(slide.X))
        {
            start.Y = -MathF.Sign(slide.Y) * STROKE_START;
            _deadZoneJump = new Vector2(0, MathF.Sign(slide.Y) * DeadZoneSlide.Y);
        }
        else
        {
            start.X = -MathF.Sign(slide.X) * STROKE_START;
            _deadZoneJump = new Vector2(MathF.Sign(slide.X) * DeadZoneSlide.X, 0);
        }
        Position = start;
        // The finger lands first and slides from the next frame on, so that the landing point is where
        // the scroll input measures its dead zone from.
        _target = Vector2.Clamp(start + slide, -Vector2.One, Vector2.One);
        IsTouching = true;
        TouchedDown = true;
    }

    /// <summary>Takes the finger off the pad now (no-op when it is not touching).</summary>
    public void Lift()
    {
        if (!IsTouching)
        {
            return;
        }
        IsTouching = false;
        Released = true;
        _deadZoneJump = Vector2.Zero;
        _flicking = false;
        _flickingOut = false;
        _recentWheel.Clear();
    }

    private bool WouldPushPastEdge(Vector2 slide)
    {
        const float atEdge = 0.98f;
        return (slide.X > 0 && _target.X >= atEdge) || (slide.X < 0 && _target.X <= -atEdge) ||
               (slide.Y > 0 && _target.Y >= atEdge) || (slide.Y < 0 && _target.Y <= -atEdge);
    }

    private void NoteWheel(float units)
    {
        _lastWheelTime = _now;
        _recentWheel.Enqueue((_now, units));
        while (_recentWheel.Count > 0 && _now - _recentWheel.Peek().Time > FLICK_WINDOW)
        {
            _recentWheel.Dequeue();
        }
        _flicking = _recentWheel.Sum(w => w.Units) >= FLICK_WHEEL_UNITS;
        if (_recentWheel.Count >= 2)
        {
            var first = _recentWheel.Peek().Time;
            _spinInterval = (float)(_now - first) / (_recentWheel.Count - 1);
        }
    }
}
