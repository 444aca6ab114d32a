using System.Numerics;

namespace Gantrel.WebView;


/// <summary>A 2D vector in the JSON form {"x":…,"y":…}.</summary>
public class SerializableVector2
{
    public float x;
    public float y;

    public SerializableVector2()
    {
    }

    public SerializableVector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public Vector2 ToVector2() => new(x, y);
}
