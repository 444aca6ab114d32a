namespace Gantrel.Engine.Rendering;

using Gantrel.Engine.Core;

/// <summary>
/// Draws everything below its scene object as one layer over what lies in lower layers, whatever the
/// depths: within a layer the depth test decides, between layers the order does. Things that may
/// intersect in space but must never show through one another (windows that each face the viewer)
/// get layers of their own. Pointer rays meet higher layers first, so the pointer hits what is seen.
/// What is in no layer is drawn first, below every layer.
/// </summary>
public sealed class DepthLayer : Component
{
    /// <summary>The order of what lies in no layer.</summary>
    public const int None = int.MinValue;

    private int _order;

    /// <summary>Higher orders are drawn over lower ones.</summary>
    public int Order
    {
        get => _order;
        set
        {
            if (value != _order)
            {
                _order = value;
                MarkChanged();
            }
        }
    }

    /// <summary>The order of the nearest enabled layer at or above the transform, or <see cref="None"/>.</summary>
    public static int OrderOf(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<DepthLayer>() is { Enabled: true } layer)
            {
                return layer.Order;
            }
        }
        return None;
    }
}
