namespace Gantrel.Widgets;


public enum ButtonShapeType
{
    /// <summary>The shape the button template comes with.</summary>
    Circle = 0,
    Rectangle = 1,
}
