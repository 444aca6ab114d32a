namespace Gantrel.Engine.Rendering;

using Gantrel.Engine.Core;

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
    private string _text = "";
    private float _characterSize = 1f;
    private int _fontSize = 10;
    private Color _color = Color.Black;
    private TextAnchor _anchor = TextAnchor.MiddleCenter;
    private int _sortingOrder;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>Scene units per font-size unit; the line height is CharacterSize × FontSize / 10.</summary>
    public float CharacterSize
    {
        get => _characterSize;
        set => Set(ref _characterSize, value);
    }

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public TextAnchor Anchor
    {
        get => _anchor;
        set => Set(ref _anchor, value);
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => Set(ref _sortingOrder, value);
    }

    /// <summary>Height of one line of text in local units.</summary>
    public float LineHeight => CharacterSize * FontSize / 10f;

    /// <summary>Whatever the renderer keeps for this label between frames (its laid-out lines).</summary>
    internal object? DrawCache { get; set; }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkChanged();
        }
    }
}
