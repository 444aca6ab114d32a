namespace Gantrel.Tabs;

using Gantrel.Engine.Core;

/// <summary>A rectangle as pages write it: x, y of the top-left corner, width and height.</summary>
public class SerializableRect
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect toRect() => new(x, y, width, height);
}
