using System.Numerics;

namespace Gantrel.Platform.Desktop.Headset;


/// <summary>
/// Draws cursor pictures as RGBA pixels: a white shape with a dark outline, so that it stands out on
/// light pages and on the dark scene alike. Shapes are distance fields, which gives smooth edges at
/// any size.
/// </summary>
public static class CursorArt
{
    /// <summary>Pixels of the canvas the shapes are designed on; larger sizes are scaled up.</summary>
    private const float DesignSize = 64f;

    private const float OutlineWidth = 2.5f;

    public static byte[] Draw(CursorShape shape, int size)
    {
        if (size <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), "A cursor picture needs at least one pixel.");
        }
        Func<Vector2, float> field = shape switch
        {
            CursorShape.Dot => p => Circle(p, Vector2.Zero, 10f),
            CursorShape.Ring => p => MathF.Abs(p.Length() - 12f) - 3f,
            CursorShape.Hand => Hand,
            CursorShape.Move => Move,
            CursorShape.EwArrow => DoubleArrow,
            CursorShape.NsArrow => p => DoubleArrow(Rotate(p, 90f)),
            // Rows run downwards, so "\" (north-west to south-east) is the x axis turned by +45°.
            CursorShape.NwseArrow => p => DoubleArrow(Rotate(p, 45f)),
            CursorShape.NeswArrow => p => DoubleArrow(Rotate(p, -45f)),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown cursor shape."),
        };

        var pixels = new byte[size * size * 4];
        var scale = DesignSize / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * scale - DesignSize / 2f, (y + 0.5f) * scale - DesignSize / 2f);
                var d = field(p);
                // Coverage of the white fill and of the whole shape including its outline, one design
                // pixel of blur at the edges.
                var fill = Coverage(d, scale);
                var all = Coverage(d - OutlineWidth, scale);
                var i = (y * size + x) * 4;
                var grey = all > 0 ? fill / all : 0f;
                var level = (byte)(20 + 235 * grey);
                pixels[i] = level;
                pixels[i + 1] = level;
                pixels[i + 2] = level;
                pixels[i + 3] = (byte)(255 * all);
            }
        }
        return pixels;
    }

    private static float Coverage(float distance, float pixelSize) =>
        Math.Clamp(0.5f - distance / Math.Max(1f, pixelSize), 0f, 1f);

    private static float Hand(Vector2 p)
    {
        var finger = Capsule(p, new Vector2(-5, -22), new Vector2(-5, 0), 5f);
        var palm = RoundedBox(p - new Vector2(3, 11), new Vector2(12, 10), 5f);
        var folded = MathF.Min(
            Capsule(p, new Vector2(5, -1), new Vector2(5, 4), 4.5f),
            Capsule(p, new Vector2(12, 1), new Vector2(12, 5), 4f));
        var thumb = Capsule(p, new Vector2(-16, 3), new Vector2(-9, 13), 4f);
        return MathF.Min(MathF.Min(finger, palm), MathF.Min(folded, thumb));
    }

    private static float Move(Vector2 p)
    {
        var horizontal = DoubleArrow(p);
        var vertical = DoubleArrow(Rotate(p, 90f));
        return MathF.Min(horizontal, vertical);
    }

    private static float DoubleArrow(Vector2 p)
    {
        var shaft = Capsule(p, new Vector2(-16, 0), new Vector2(16, 0), 3f);
        var left = Triangle(p, new Vector2(-27, 0), new Vector2(-15, -10), new Vector2(-15, 10));
        var right = Triangle(p, new Vector2(27, 0), new Vector2(15, 10), new Vector2(15, -10));
        return MathF.Min(shaft, MathF.Min(left, right));
    }

    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        var a = -degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        return new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // Exact distance to a triangle, negative inside; works for either winding.
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var inside = Side(p, a, b) >= 0 == Side(p, b, c) >= 0 && Side(p, b, c) >= 0 == Side(p, c, a) >= 0;
        var d = MathF.Min(SegmentDistance(p, a, b), MathF.Min(SegmentDistance(p, b, c), SegmentDistance(p, c, a)));
        return inside ? -d : d;
    }

    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b) => Capsule(p, a, b, 0f);
}
