/*
 * Holds a rectangle whose Contains test counts the edges as inside, so a point on the shared edge
 * of two touching rectangles lies in both.
 */
namespace Gantrel.Engine.Core;

/// <summary>An axis-aligned rectangle: origin (X, Y), Width and Height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect Zero => default;

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(System.Numerics.Vector2 point) =>
        point.X >= XMin && point.X <= XMax && point.Y >= YMin && point.Y <= YMax;
}
