using System.Numerics;

namespace Gantrel.Tests.Desktop;

using Gantrel.Input;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Tests.Input.Fakes;

public sealed class WheelTouchpadTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void AWheelStepDownLandsAFingerLowOnThePadAndSlidesItUp()
    {
        var pad = new EmulatedTouchpad();

        pad.Update(new Vector2(0, -1), Dt);
        Assert.True(pad.TouchedDown && pad.IsTouching);
        Assert.Equal(new Vector2(0, -EmulatedTouchpad.STROKE_START), pad.Position);

        var ys = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            pad.Update(Vector2.Zero, Dt);
            ys.Add(pad.Position.Y);
        }
        Assert.Equal(ys.OrderBy(y => y), ys);
        // Through the dead zone at once in the frame after the landing, then the step's slide.
        Assert.Equal(-EmulatedTouchpad.STROKE_START + EmulatedTouchpad.DeadZoneSlide.Y, ys[0], 1e-4f);
        Assert.Equal(-EmulatedTouchpad.STROKE_START + EmulatedTouchpad.DeadZoneSlide.Y + EmulatedTouchpad.STEP_PER_WHEEL_UNIT, ys[^1], 0.03f);
    }

    [Fact]
    public void ASlowStepIsLiftedOnlyAfterTheFingerRestedAndAQuickSpinWhileItStillMoves()
    {
        var slow = new EmulatedTouchpad();
        slow.Update(new Vector2(0, 1), Dt);
        var framesUntilLift = FramesUntilLift(slow, out var slowSpeed);
        // Time advances in whole frames, so the lift may fall one frame to either side of the rest
        // time.
        Assert.InRange(framesUntilLift * Dt, EmulatedTouchpad.REST_BEFORE_LIFT - Dt, EmulatedTouchpad.REST_BEFORE_LIFT + Dt);
        // Pad axis units are half a pad, 500 scroll units: the slow finger leaves below the inertia threshold.
        Assert.True(slowSpeed * 500f < OculusPointerScrollInput.INERTIA_THRESHOLD, $"{slowSpeed * 500f} units a second");

        // Three steps two frames apart: each arrives while the finger is still sliding from the
        // one before, so it is fast when the wheel stops.
        var quick = new EmulatedTouchpad();
        quick.Update(new Vector2(0, 1), Dt);
        quick.Update(Vector2.Zero, Dt);
        quick.Update(new Vector2(0, 1), Dt);
        quick.Update(Vector2.Zero, Dt);
        quick.Update(new Vector2(0, 1), Dt);
        FramesUntilLift(quick, out var quickSpeed);
        Assert.True(quickSpeed * 500f > 5 * OculusPointerScrollInput.INERTIA_THRESHOLD, $"{quickSpeed * 500f} units a second");
    }

    [Fact]
    public void AFingerAtTheEdgeIsLiftedAndTheNextStepStartsANewStroke()
    {
        var pad = new EmulatedTouchpad();
        var lifts = new List<int>();
        var landings = new List<int>();
        for (var notch = 0; notch < 6; notch++)
        {
            for (var frame = 0; frame < 5; frame++)
            {
                pad.Update(frame == 0 ? new Vector2(0, -1) : Vector2.Zero, Dt);
                if (pad.Released)
                {
                    lifts.Add(notch);
                }
                if (pad.TouchedDown)
                {
                    landings.Add(notch);
                    Assert.Equal(-EmulatedTouchpad.STROKE_START, pad.Position.Y);
                }
            }
        }

        // From 0.9 below the centre, through the dead zone (about 0.32) and 0.6 a step: the third step
        // reaches the top edge, the fourth lifts the finger, which lands again at the bottom in the next frame.
        Assert.Equal(new[] { 3 }, lifts);
        Assert.Equal(new[] { 0, 3 }, landings);
    }

    [Fact]
    public void WheelStepsNowAndThenScrollThePageDownAndStopWithTheWheel()
    {
        using var rig = new HeadsetRig();
        var page = Page(rig);

        for (var notch = 0; notch < 3; notch++)
        {
            rig.Wheel(-1);
            rig.Step(40);
        }
        // The count is taken after the last step has had its 40 frames. The 120 frames that follow
        // without the wheel must add nothing, or inertia would be at work.
        var sent = page.Deltas.Count;
        rig.Step(120);

        Assert.True(sent > 0);
        Assert.All(page.Deltas, d => Assert.True(d.Y < 0, "the wheel turned down scrolls the page down"));
        Assert.Equal(sent, page.Deltas.Count);
    }

    [Fact]
    public void AQuickSpinOfTheWheelIsAFlickThatKeepsScrolling()
    {
        using var rig = new HeadsetRig();
        var page = Page(rig);

        // Three steps fit in one stroke after the dead zone; a fourth would start a new one.
        for (var i = 0; i < 3; i++)
        {
            rig.Wheel(-1);
            rig.Step(2);
        }
        rig.Step(10);
        Assert.False(rig.Headset.Emulation.Touchpad.IsTouching);
        var atLift = page.Deltas.Count;
        rig.Step(30);

        Assert.True(page.Deltas.Count >= atLift + 30);
    }

    private static ScrollTarget Page(HeadsetRig rig)
    {
        var panel = HeadsetRig.Panel(new Vector3(0, 0, 1.5f), 2f);
        return panel.AddComponent<ScrollTarget>();
    }

    // Frames until the finger leaves the pad, and its speed in the last frame it touched.
    private static int FramesUntilLift(EmulatedTouchpad pad, out float speedAtLift)
    {
        var frames = 0;
        speedAtLift = 0;
        // 600 frames are ten seconds, a limit that ends the loop for a pad that never lifts.
        while (frames < 600)
        {
            var before = pad.Position;
            pad.Update(Vector2.Zero, Dt);
            frames++;
            // Leaving before the speed is updated keeps the value of the last touching frame,
            // because the position after the lift says nothing about the finger's speed. If the
            // first update already lifts, the speed stays 0.
            if (!pad.IsTouching)
            {
                break;
            }
            speedAtLift = Vector2.Distance(pad.Position, before) / Dt;
        }
        return frames;
    }
}
