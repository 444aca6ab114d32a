using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Services;

/// <summary>
/// Turns the remote's touchpad track into scroll events for the target under the pointer: scrolling
/// starts after a dead zone, follows the finger, and after a flick goes on by itself while it slows
/// down. The pointer input module calls HandleScroll once per frame.
/// </summary>
public class OculusPointerScrollInput
{
    public const string PROPERTY_NAME_INERTIA = "inertia";
    public const string PROPERTY_NAME_DECELERATION_RATE = "decelerationRate";

    /// <summary>Touch positions (0..1) are scaled by this into scroll units.</summary>
    public const float SCROLL_DELTA_MULTIPLIER = 1000.0f;

    /// <summary>Cut-off of the velocity low-pass filter.</summary>
    public const float CUTOFF_HZ = 10.0f;

    /// <summary>1 / (2π × <see cref="CUTOFF_HZ"/>), the filter's time constant in seconds.</summary>
    public const float RC = 0.01591549441218376f;

    public const float SPEED_CLAMP_RATIO = 0.05f;

    /// <summary>Units per second.</summary>
    public const float SPEED_CLAMP = SPEED_CLAMP_RATIO * SCROLL_DELTA_MULTIPLIER;

    /// <summary>Below this squared speed a scroll stops.</summary>
    public const float SPEED_CLAMP_SQUARED = SPEED_CLAMP * SPEED_CLAMP;

    public const float INERTIA_THRESHOLD_RATIO = 0.2f;

    /// <summary>Units per second.</summary>
    public const float INERTIA_THRESHOLD = INERTIA_THRESHOLD_RATIO * SCROLL_DELTA_MULTIPLIER;

    /// <summary>A release slower than this squared speed stops at once.</summary>
    public const float INERTIA_THRESHOLD_SQUARED = INERTIA_THRESHOLD * INERTIA_THRESHOLD;

    /// <summary>Vertical dead zone in scroll units.</summary>
    public const float SLOP_VERTICAL = 0.165f * SCROLL_DELTA_MULTIPLIER;

    /// <summary>Horizontal dead zone in scroll units.</summary>
    public const float SLOP_HORIZONTAL = 0.15f * SCROLL_DELTA_MULTIPLIER;

    private readonly Dictionary<SceneObject, ScrollInfo> scrollHandlers = new();
    private readonly List<SceneObject> scrollingObjects = new();

    /// <summary>Inertia on, unless a target overrides it.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the speed kept after one second of free scrolling, unless a target overrides it.</summary>
    /// <summary>Fraction of the speed a free scroll keeps after one second.</summary>
    public const float DEFAULT_DECELERATION_RATE = 0.05f;

    public float decelerationRate = DEFAULT_DECELERATION_RATE;

    /// <summary>The targets that are being scrolled, in the order they were added.</summary>
    public IReadOnlyList<SceneObject> ScrollingObjects => scrollingObjects;

    /// <summary>The scrolling state of a target, or null when it is not being scrolled.</summary>
    public ScrollInfo? GetScrollInfo(SceneObject target) => scrollHandlers.GetValueOrDefault(target);

    /// <summary>
    /// Ends every running scroll, as a finger put on the pad ends the one under it. Keyboard input does
    /// this: a flick over the chrome keeps its speed, and the page must follow the keys, not the flick.
    /// </summary>
    public void StopScrolling()
    {
        scrollHandlers.Clear();
        scrollingObjects.Clear();
        // The finger still on the pad scrolls again only after it was lifted: the rest of its stroke
        // would otherwise pass the dead zone anew and scroll the page away from where the keys put it.
        _stoppedUntilLift = true;
    }

    private bool _stoppedUntilLift;

    /// <summary>
    /// One frame of scrolling. <paramref name="currentObject"/> is what the pointer ray hits (or null);
    /// <paramref name="pointer"/> may be null, in which case running inertial scrolls still advance.
    /// </summary>
    public void HandleScroll(SceneObject? currentObject, PointerEventData? pointerData, OculusController? pointer) =>
        HandleScroll(currentObject, pointerData, (ITouchpadPointer?)pointer);

    /// <summary>The same for any pointer with a touchpad (the Daydream controller scrolls this way too).</summary>
    public void HandleScroll(SceneObject? currentObject, PointerEventData? pointerData, ITouchpadPointer? pointer)
    {
        var touchDown = false;
        var touching = false;
        var touchUp = false;
        var currentScroll = Vector2.Zero;
        if (pointer != null && pointer.IsConnected)
        {
            touchDown = pointer.TouchDown;
            touching = pointer.IsTouching;
            touchUp = pointer.TouchUp;
            currentScroll = pointer.TouchPos * SCROLL_DELTA_MULTIPLIER;
        }

        var handler = PointerEvents.GetEventHandler<IScrollHandler>(currentObject);
        if (touchDown || !touching)
        {
            _stoppedUntilLift = false;
        }
        else if (_stoppedUntilLift)
        {
            touching = false;
        }

        // A new touch stops any scrolling of the target under the pointer and restarts its dead zone.
        if (touchDown && handler != null)
        {
            RemoveEntry(handler);
        }

        if ((touchDown || touching) && handler != null)
        {
            TouchingStep(handler, pointerData, currentScroll);
        }
        else if (touchUp && handler != null)
        {
            ReleaseStep(handler);
        }

        StopStep(touching, handler);
        InertiaStep(touching, handler, pointerData);
    }

    private void TouchingStep(SceneObject handler, PointerEventData? pointerData, Vector2 currentScroll)
    {
        if (!scrollHandlers.TryGetValue(handler, out var info))
        {
            info = new ScrollInfo
            {
                initScroll = currentScroll,
                lastScroll = currentScroll,
                scrollSettings = handler.GetComponent<IScrollSettings>(),
            };
            scrollHandlers[handler] = info;
            scrollingObjects.Add(handler);
        }

        if (MathF.Abs(currentScroll.X - info.initScroll.X) >= SLOP_HORIZONTAL)
        {
            info.isScrollingX = true;
        }
        if (MathF.Abs(currentScroll.Y - info.initScroll.Y) >= SLOP_VERTICAL)
        {
            info.isScrollingY = true;
        }

        if (info.IsScrolling)
        {
            var current = new Vector2(info.isScrollingX ? currentScroll.X : 0f, info.isScrollingY ? currentScroll.Y : 0f);
            var last = new Vector2(info.isScrollingX ? info.lastScroll.X : 0f, info.isScrollingY ? info.lastScroll.Y : 0f);
            var displacement = current - last;
            UpdateVelocity(info, displacement);
            if (!InertiaOf(info) && pointerData != null)
            {
                pointerData.ScrollDelta = displacement;
                Send(handler, pointerData);
                pointerData.ScrollDelta = Vector2.Zero;
            }
        }

        info.lastScroll = currentScroll;
    }

    private static void UpdateVelocity(ScrollInfo info, Vector2 displacement)
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            // A frame without time has no speed to measure.
            return;
        }
        var newVelocity = displacement / dt;
        var weight = dt / (RC + dt);
        info.scrollVelocity += (newVelocity - info.scrollVelocity) * weight;
    }

    private void ReleaseStep(SceneObject handler)
    {
        if (scrollHandlers.TryGetValue(handler, out var info) &&
            (!info.IsScrolling || info.scrollVelocity.LengthSquared() <= INERTIA_THRESHOLD_SQUARED))
        {
            RemoveEntry(handler);
        }
    }

    private void StopStep(bool touching, SceneObject? handler)
    {
        if (scrollHandlers.Count == 0)
        {
            return;
        }
        for (var i = scrollingObjects.Count - 1; i >= 0; i--)
        {
            var target = scrollingObjects[i];
            var info = scrollHandlers[target];
            var belowThreshold = info.IsScrolling && info.scrollVelocity.LengthSquared() <= SPEED_CLAMP_SQUARED;
            var currentlyTouched = touching && target == handler;
            if (belowThreshold || ((!InertiaOf(info) || !info.IsScrolling) && !currentlyTouched))
            {
                RemoveEntry(target);
            }
        }
    }

    private void InertiaStep(bool touching, SceneObject? handler, PointerEventData? pointerData)
    {
        if (pointerData == null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        foreach (var target in scrollingObjects.ToArray())
        {
            if (!scrollHandlers.TryGetValue(target, out var info) || !InertiaOf(info) || !info.IsScrolling)
            {
                continue;
            }
            if (!(touching && target == handler))
            {
                info.scrollVelocity *= MathF.Pow(DecelerationRateOf(info), dt);
            }
            pointerData.ScrollDelta = info.scrollVelocity * dt;
            Send(target, pointerData);
        }
        pointerData.ScrollDelta = Vector2.Zero;
    }

    private bool InertiaOf(ScrollInfo info) => info.scrollSettings?.InertiaOverride ?? inertia;

    private float DecelerationRateOf(ScrollInfo info) => info.scrollSettings?.DecelerationRateOverride ?? decelerationRate;

    private void RemoveEntry(SceneObject target)
    {
        if (scrollHandlers.Remove(target))
        {
            scrollingObjects.Remove(target);
        }
    }

    private static void Send(SceneObject target, PointerEventData pointerData) =>
        PointerEvents.ExecuteHierarchy<IScrollHandler>(target, pointerData, (h, d) => h.OnScroll(d));
}
