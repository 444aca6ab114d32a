namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Rendering;

/// <summary>One thing to draw: a renderer or a text label, with the keys it is sorted by.</summary>
internal readonly record struct DrawItem(Renderer? Renderer, TextLabel? Label, bool Overlay, int SortingOrder, float Distance,
    int Layer = DepthLayer.None);
