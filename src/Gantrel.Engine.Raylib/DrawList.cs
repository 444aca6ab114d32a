using System.Numerics;

namespace Gantrel.Engine.Raylib;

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
    public static List<DrawItem> Collect(Scene scene, Vector3 viewerPosition)
    {
        var items = new List<(DrawItem Item, int Kind, int Sequence)>();
        foreach (var renderer in scene.FindAll<Renderer>())
        {
            var distance = Vector3.Distance(renderer.Transform.Position, viewerPosition);
            var layer = renderer.Overlay ? DepthLayer.None : DepthLayer.OrderOf(renderer.Transform);
            items.Add((new DrawItem(renderer, null, renderer.Overlay, renderer.SortingOrder, distance, layer), 0, items.Count));
        }
        foreach (var label in scene.FindAll<TextLabel>())
        {
            if (label.Text.Length == 0)
            {
                continue;
            }
            var distance = Vector3.Distance(label.Transform.Position, viewerPosition);
            items.Add((new DrawItem(null, label, false, label.SortingOrder, distance, DepthLayer.OrderOf(label.Transform)), 1, items.Count));
        }
        return items
            .OrderBy(i => i.Item.Overlay)
            .ThenBy(i => i.Item.Layer)
            .ThenBy(i => i.Item.SortingOrder)
            .ThenByDescending(i => i.Item.Distance)
            .ThenBy(i => i.Kind)
            .ThenBy(i => i.Sequence)
            .Select(i => i.Item)
            .ToList();
    }
}
