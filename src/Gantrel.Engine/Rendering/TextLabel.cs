namespace Gantrel.Engine;

public enum TextAnchor
{
    MiddleCenter,
    MiddleLeft,
    MiddleRight,
    UpperLeft,
    UpperCenter,
    UpperRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text drawn in the scene on the object's x/y plane, one line a "\n".</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";

    /// <summary>Scene units per font-size unit; the line height is CharacterSize × FontSize / 10.</summary>
    public float CharacterSize { get; set; } = 1f;

    public int FontSize { get; set; } = 10;

    public Color Color { get; set; } = Color.Black;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public int SortingOrder { get; set; }

    /// <summary>Height of one line of text in local units.</summary>
    public float LineHeight => CharacterSize * FontSize / 10f;
}
