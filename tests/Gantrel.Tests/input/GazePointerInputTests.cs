/*
 * Checks which cursor object the gaze pointer shows for each cursor type, how the shared resize
 * arrow is turned, and where the cursor floats in depth. Each test builds its own GazeRig for a
 * device name, calls Init, and then sets shapes or steps the engine. Results are read from the
 * rig's renderers and from the gaze transform. Most of the behaviour must be the same on Oculus
 * and Daydream, so those tests run once per device.
 */
using System.Numerics;

namespace Gantrel.Tests.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Shared;
using Gantrel.Tests.Input.Fakes;

public sealed class GazePointerInputTests
{
    public static TheoryData<string> Devices => new() { "Oculus", "daydream" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void InitTakesTheDevicesReticleAsTheDefaultCursorAndHidesTheOthers(string device)
    {
        using var rig = new GazeRig(device);

        rig.Gaze.Init();

        Assert.Same(rig.ReticleRenderer.SceneObject, rig.Gaze.ActiveCursor);
        // Shown lists the reticle, pointer, move and resize cursors in that order, so one true
        // value means that a single object is visible.
        Assert.Equal(new[] { true, false, false, false }, rig.Shown);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void EachShapeShowsItsOwnObjectAlone(string device)
    {
        using var rig = new GazeRig(device);
        rig.Gaze.Init();

        rig.Gaze.SetCursor(CursorType.Pointer);
        Assert.Equal(new[] { false, true, false, false }, rig.Shown);
        rig.Gaze.SetCursor(CursorType.Move);
        Assert.Equal(new[] { false, false, true, false }, rig.Shown);
        rig.Gaze.SetCursor(CursorType.NeswResize);
        Assert.Equal(new[] { false, false, false, true }, rig.Shown);
        // 9 matches none of the shapes, and such a value brings back the reticle.
        rig.Gaze.SetCursor((CursorType)9);
        Assert.Equal(new[] { true, false, false, false }, rig.Shown);
    }

    [Theory]
    [InlineData(CursorType.EwResize, 0f)]
    [InlineData(CursorType.NsResize, 90f)]
    [InlineData(CursorType.NwseResize, -45f)]
    [InlineData(CursorType.NeswResize, 45f)]
    public void ResizeShapesTurnTheOneArrow(CursorType type, float roll)
    {
        using var rig = new GazeRig("Oculus");
        rig.Gaze.Init();
        // Starts from a different resize shape, because setting the current shape again is
        // ignored. For EwResize the arrow therefore has to turn back from 90 to 0 degrees.
        rig.Gaze.SetCursor(type == CursorType.EwResize ? CursorType.NsResize : CursorType.EwResize);

        rig.Gaze.SetCursor(type);

        Assert.Same(rig.ResizeCursor.SceneObject, rig.Gaze.ActiveCursor);
        Assert.True(rig.ResizeCursor.Enabled);
        var expected = MathUtil.AngleAxis(roll, Vector3.UnitZ);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.9999 allows a difference of roughly 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.ResizeCursor.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void SettingTheSameShapeTwiceDoesNothingTheSecondTime()
    {
        using var rig = new GazeRig("Oculus");
        rig.Gaze.Init();
        rig.Gaze.SetCursor(CursorType.Move);
        // Hidden behind the pointer's back: if the second SetCursor did any work, the renderer
        // would be enabled again.
        EnhancedComponent.Hide(rig.MoveCursor.SceneObject);

        rig.Gaze.SetCursor(CursorType.Move);

        Assert.False(rig.MoveCursor.Enabled);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheShapeSurvivesADeactivationButOnlyTheReticleShowsUntilAnotherIsSet(string device)
    {
        using var rig = new GazeRig(device);
        rig.Gaze.Init();
        rig.Gaze.SetCursor(CursorType.Move);

        rig.Gaze.Deactivate();
        Assert.Equal(new[] { false, false, false, false }, rig.Shown);
        rig.Gaze.Activate();
        Assert.Equal(CursorType.Move, rig.Gaze.CursorType);
        Assert.Equal(new[] { true, false, false, false }, rig.Shown);

        // The stored type is still Move, so this counts as a repeat and the reticle stays. Only a
        // different type, such as Pointer below, changes what is shown.
        rig.Gaze.SetCursor(CursorType.Move);
        Assert.Equal(new[] { true, false, false, false }, rig.Shown);
        rig.Gaze.SetCursor(CursorType.Pointer);
        Assert.Equal(new[] { false, true, false, false }, rig.Shown);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheBrowsersCursorFloatsATenthOfAMetreBeforeTheReticle(string device)
    {
        using var rig = new GazeRig(device);
        rig.Gaze.Init();
        rig.Engine.Step();
        rig.Engine.Step();

        // Nothing hit: the reticle rests at 2 m; the default shape leaves the parent where it was.
        Assert.Equal(new Vector3(0, 0, 5), rig.Gaze.Transform.LocalPosition);
        rig.Gaze.SetCursor(CursorType.Pointer);
        rig.Engine.Step();
        // The reticle's 2 m less 0.1 m gives 1.9, compared with a tolerance because of float
        // rounding.
        Assert.Equal(1.9f, rig.Gaze.Transform.LocalPosition.Z, 0.0001f);

        // A window 3 m ahead: the reticle moves onto it and the cursor follows.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        // With zero depth the collider's face lies exactly at 3 m, which makes the expected cursor
        // depth 3 - 0.1 = 2.9.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0);
        rig.Engine.Step();
        rig.Engine.Step();
        Assert.Equal(2.9f, rig.Gaze.Transform.LocalPosition.Z, 0.0001f);
    }
}
