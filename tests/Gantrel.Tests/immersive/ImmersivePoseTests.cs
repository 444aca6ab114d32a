/*
 * Checks the head and controller pose worked out from yaw, pitch and a mouse position, and the
 * page size and update script that go with it. Yaw and pitch are in degrees. Rotations are judged
 * by where they turn the Ahead vector and not by their components, since a quaternion and its
 * negative are the same turn. Fill brings the separate calculations together in one flat array,
 * which its test compares with MouseDirection turned by the head.
 */
using System.Globalization;
using System.Numerics;

namespace Gantrel.Tests.Immersive;

using Gantrel.Platform.Desktop.Immersive;

/// <summary>The head and controller as the page's runtime takes them: right-handed, y up, -z ahead.</summary>
public sealed class ImmersivePoseTests
{
    private static readonly Vector3 Ahead = new(0, 0, -1);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 1f, 0f, 0f)]
    [InlineData(-90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 30f, 0f, -0.5f, -0.8660254f)]
    [InlineData(90f, 30f, 0.8660254f, -0.5f, 0f)]
    public void Turning_right_and_down_looks_right_and_down(float yaw, float pitch, float x, float y, float z)
    {
        // Pitch acts before yaw: for 90 and 30, ahead first dips to (0, -0.5, -0.866) and then
        // swings right to (0.866, -0.5, 0).
        Near(new Vector3(x, y, z), Vector3.Transform(Ahead, ImmersivePose.Head(yaw, pitch)));
    }

    [Theory]
    // The middle of the view, its top-left corner (90° tall, 16:9 wide), the middle of the right eye's half.
    [InlineData(640f, 360f, false, 0f, 0f)]
    [InlineData(0f, 0f, false, -1.7777778f, 1f)]
    [InlineData(960f, 360f, true, 0f, 0f)]
    [InlineData(640f, 0f, true, -0.8888889f, 1f)]
    public void The_mouse_points_through_its_pixel_of_the_eye_it_is_over(float mouseX, float mouseY, bool stereo, float x, float y)
    {
        // One unit ahead, a view 90° tall reaches from y = 1 to -1, and 1280 by 720 pixels reach
        // 16/9 to each side. In stereo an eye has 640 pixels, so it reaches 640/720 = 0.889, and x
        // = 640 is the left edge of the right eye.
        var direction = ImmersivePose.MouseDirection(new Vector2(mouseX, mouseY), 1280, 720, stereo);
        Near(Vector3.Normalize(new Vector3(x, y, -1)), direction);
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-0.3f, 0.4f, -0.8f)]
    [InlineData(0.2f, -0.9f, 0.1f)]
    public void Aiming_turns_ahead_onto_the_direction(float x, float y, float z)
    {
        // The first case needs no turn at all, where a rotation axis taken from a cross product
        // would be zero; the last points slightly backwards.
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        Near(direction, Vector3.Transform(Ahead, ImmersivePose.Aim(direction)));
    }

    [Fact]
    public void The_controller_is_held_on_the_line_through_the_mouse_and_points_along_it()
    {
        var state = new float[ImmersivePose.STATE_LENGTH];
        ImmersivePose.Fill(state, yaw: 20, pitch: -10, new Vector2(1000, 200), 1280, 720, stereo: false, trigger: true);

        // Slots 0 to 3 hold the head's rotation as x, y, z, w, 4 to 6 the controller's offset, 7
        // to 10 its rotation, and 11 the trigger, which is 1 when pressed.
        var head = new Quaternion(state[0], state[1], state[2], state[3]);
        var offset = new Vector3(state[4], state[5], state[6]);
        var controller = new Quaternion(state[7], state[8], state[9], state[10]);
        // MouseDirection is relative to the view, so the head's turn is applied before comparing
        // it with the offset and the controller.
        var ray = Vector3.Transform(ImmersivePose.MouseDirection(new Vector2(1000, 200), 1280, 720, false), head);
        Near(ray * ImmersivePose.CONTROLLER_REACH, offset);
        Near(ray, Vector3.Transform(Ahead, controller));
        Assert.Equal(1f, state[11]);
    }

    [Theory]
    [InlineData(1280, 720, false, 2134, 600)]
    [InlineData(1280, 720, true, 1066, 600)]
    [InlineData(800, 400, false, 1600, 400)]
    [InlineData(1, 1, false, 4, 1)]
    public void The_page_gets_two_eyes_of_the_views_shape_no_taller_than_the_limit(int width, int height, bool stereo, int pageWidth, int pageHeight)
    {
        // Each eye is scaled and rounded before doubling: 1280 by 720 limited to 600 high is
        // 1066.7 wide, so 1067 and 2134 for both. In stereo an eye is 640 by 720, which gives 533
        // and 1066. A view below the limit keeps its height, and the 1 by 1 view gets eyes 2 wide.
        Assert.Equal((pageWidth, pageHeight), ImmersivePose.PageSize(width, height, stereo, maxEyeHeight: 600));
    }

    [Fact]
    public void The_update_for_the_page_is_written_the_same_in_every_culture_and_has_no_NaN()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.5 as 0,5, which the page would read as two array elements.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var expression = ImmersivePage.UpdateExpression([0.5f, float.NaN, -1.25f, float.PositiveInfinity]);
            Assert.Equal("window.__gantrelImmersive.update([0.5,0,-1.25,0])", expression);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
