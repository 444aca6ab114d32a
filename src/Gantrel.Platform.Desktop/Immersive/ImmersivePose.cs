using System.Numerics;

namespace Gantrel.Platform.Desktop.Immersive;

/// <summary>
/// The head and the controller as the page's runtime takes them (right-handed, y up, -z ahead), from
/// the emulated head's turn and the mouse on the view. The controller is held a little in front of the
/// eyes on the line through the mouse, so that its ray meets what the mouse points at.
/// </summary>
internal static class ImmersivePose
{
    /// <summary>The runtime's vertical field of view of each eye.</summary>
    public const float EYE_FIELD_OF_VIEW_DEGREES = 90f;

    /// <summary>How far in front of the eyes the controller is held, in metres.</summary>
    public const float CONTROLLER_REACH = 0.25f;

    /// <summary>Numbers in one update: head orientation, controller offset from the head, controller orientation, trigger, thumbstick.</summary>
    public const int STATE_LENGTH = 14;

    /// <param name="yaw">degrees the head turned to the right</param>
    /// <param name="pitch">degrees the head turned down</param>
    public static Quaternion Head(float yaw, float pitch) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathF.PI / 180f));

    /// <summary>
    /// The direction, in the head's own space, through a pixel of the view. With both eyes side by
    /// side each half of the view is an eye of its own, and the pixel counts within its half.
    /// </summary>
    public static Vector3 MouseDirection(Vector2 mouse, int viewWidth, int viewHeight, bool stereo)
    {
        float width = Math.Max(1, stereo ? viewWidth / 2 : viewWidth);
        float height = Math.Max(1, viewHeight);
        var x = stereo ? mouse.X % width : mouse.X;
        var tanHalf = MathF.Tan(EYE_FIELD_OF_VIEW_DEGREES * MathF.PI / 360f);
        var ndcX = Math.Clamp(x / width, 0f, 1f) * 2f - 1f;
        var ndcY = 1f - Math.Clamp(mouse.Y / height, 0f, 1f) * 2f;
        return Vector3.Normalize(new Vector3(ndcX * tanHalf * width / height, ndcY * tanHalf, -1f));
    }

    /// <summary>The rotation that turns the runtime's ahead (-z) to <paramref name="direction"/> without a roll.</summary>
    public static Quaternion Aim(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var turn = -MathF.Atan2(d.X, -d.Z);
        var tilt = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt));
    }

    /// <summary>Fills <paramref name="state"/> with one update for the page.</summary>
    /// <param name="stick">the thumbstick's deflection, each axis -1..1</param>
    public static void Fill(Span<float> state, float yaw, float pitch, Vector2 mouse, int viewWidth, int viewHeight, bool stereo, bool trigger, Vector2 stick = default)
    {
        var head = Head(yaw, pitch);
        var local = MouseDirection(mouse, viewWidth, viewHeight, stereo);
        var offset = Vector3.Transform(local * CONTROLLER_REACH, head);
        var controller = Quaternion.Normalize(head * Aim(local));
        state[0] = head.X;
        state[1] = head.Y;
        state[2] = head.Z;
        state[3] = head.W;
        state[4] = offset.X;
        state[5] = offset.Y;
        state[6] = offset.Z;
        state[7] = controller.X;
        state[8] = controller.Y;
        state[9] = controller.Z;
        state[10] = controller.W;
        state[11] = trigger ? 1f : 0f;
        state[12] = Math.Clamp(stick.X, -1f, 1f);
        state[13] = Math.Clamp(stick.Y, -1f, 1f);
    }

    /// <summary>
    /// The page's size for a session shown on a view of the given size: two eyes side by side, each with
    /// the shape it has on the screen, no taller than <paramref name="maxEyeHeight"/> so that the
    /// stream of frames stays light.
    /// </summary>
    public static (int Width, int Height) PageSize(int viewWidth, int viewHeight, bool stereo, int maxEyeHeight)
    {
        viewWidth = Math.Max(2, viewWidth);
        viewHeight = Math.Max(1, viewHeight);
        var height = Math.Min(viewHeight, maxEyeHeight);
        var eyeWidth = (stereo ? viewWidth / 2.0 : viewWidth) * height / viewHeight;
        return (Math.Max(1, (int)Math.Round(eyeWidth)) * 2, height);
    }
}
