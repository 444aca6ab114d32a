using System.Numerics;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;

/// <summary>
/// The order in which a frame is drawn. Everything is blended, so it is painted back to front: lower
/// sorting orders first, then the farther before the nearer; overlays (cursors, the laser) come after
/// all the rest so that nothing hides them. Depth layers go in their order, each whole layer after the
/// ones below it (what is in no layer first), so that the backend can draw each over the ones before.
/// Equal keys keep scene order, and a label drawn at the same place as a renderer comes after it so
/// that text on a button face stays readable.
/// </summary>
internal static class DrawList
{
    // Every frame sorts into the same lists again: nothing is allocated once they have grown.
    [ThreadStatic]
    private static List<Entry>? _entries;

    private static readonly Comparison<Entry> Order = Compare;

    public static List<DrawItem> Collect(Scene scene, Vector3 viewerPosition)
    {
        var items = new List<DrawItem>();
        Collect(scene, viewerPosition, items);
        return items;
    }

    /// <summary>Fills <paramref name="items"/> (cleared first) with what to draw, in drawing order.</summary>
    public static void Collect(Scene scene, Vector3 viewerPosition, List<DrawItem> items)
    {
        var entries = _entries ??= new List<Entry>();
        entries.Clear();
        items.Clear();
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }
            var distance = Vector3.Distance(renderer.Transform.Position, viewerPosition);
            var layer = renderer.Overlay ? DepthLayer.None : DepthLayer.OrderOf(renderer.Transform);
            entries.Add(new Entry(new DrawItem(renderer, null, renderer.Overlay, renderer.SortingOrder, distance, layer), 0, entries.Count));
        }
        var labels = scene.TextLabels;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || label.Text.Length == 0)
            {
                continue;
            }
            var distance = Vector3.Distance(label.Transform.Position, viewerPosition);
            var layer = DepthLayer.OrderOf(label.Transform);
            entries.Add(new Entry(new DrawItem(null, label, false, label.SortingOrder, distance, layer), 1, entries.Count));
        }
        entries.Sort(Order);
        foreach (var entry in entries)
        {
            items.Add(entry.Item);
        }
        entries.Clear();
    }

    private static int Compare(Entry a, Entry b)
    {
        var c = a.Item.Overlay.CompareTo(b.Item.Overlay);
        if (c != 0)
        {
            return c;
        }
        c = a.Item.Layer.CompareTo(b.Item.Layer);
        if (c != 0)
        {
            return c;
        }
        c = a.Item.SortingOrder.CompareTo(b.Item.SortingOrder);
        if (c != 0)
        {
            return c;
        }
        c = b.Item.Distance.CompareTo(a.Item.Distance);
        if (c != 0)
        {
            return c;
        }
        c = a.Kind.CompareTo(b.Kind);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>An item with the keys that make the unstable sort keep scene order: renderers before labels, then as added.</summary>
    private readonly record struct Entry(DrawItem Item, int Kind, int Sequence);
}
