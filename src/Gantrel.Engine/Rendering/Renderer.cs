namespace Gantrel.Engine.Rendering;

using Gantrel.Engine.Core;

/// <summary>
/// Draws a built-in mesh with a material. The renderer always works on its own copy of the material, so
/// changing one renderer's colour or vectors never changes another's.
/// </summary>
public sealed class Renderer : Component
{
    private Material _material = new("Default");
    private MeshShape _mesh = MeshShape.Quad;
    private int _sortingOrder;
    private bool _overlay;

    public MeshShape Mesh
    {
        get => _mesh;
        set
        {
            if (value != _mesh)
            {
                _mesh = value;
                MarkChanged();
            }
        }
    }

    /// <summary>The renderer's own material; assigning copies the given one.</summary>
    public Material Material
    {
        get => _material;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Assigning a material that looks the same (a cursor shape set again) changes nothing on screen.
            var changed = !_material.LooksLike(value);
            _material = value.Clone();
            if (changed)
            {
                MarkChanged();
            }
        }
    }

    /// <summary>Lower orders draw first; within an order, farther renderers draw first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value != _sortingOrder)
            {
                _sortingOrder = value;
                MarkChanged();
            }
        }
    }

    /// <summary>What the backend keeps with the renderer from frame to frame to draw it (a bent quad's columns).</summary>
    internal object? DrawCache { get; set; }

    /// <summary>Drawn after everything else without depth testing (cursors, laser).</summary>
    public bool Overlay
    {
        get => _overlay;
        set
        {
            if (value != _overlay)
            {
                _overlay = value;
                MarkChanged();
            }
        }
    }
}
