using System.Numerics;

namespace Gantrel.WebView;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Shared;

/// <summary>
/// The quad that shows a viewport texture. Its owner can crop the part of the texture shown and cut a
/// transparent hole into it, through which a video layer behind the quad shows.
/// </summary>
public class ViewportTextureView : EnhancedComponent
{
    private const string VIEWPORT_MATERIAL = "AndroidViewportMaterial";
    private const string CROP_RECT_PROPERTY = "_CropRect";
    private const string VIDEO_CUTOUT_RECT_PROPERTY = "_VideoCutoutRect";
    // The hole is a little smaller than the video so that no seam of the page's background shows at its edges.
    private const float CUTOUT_INSET = 0.01f;

    private ViewportTexture? _viewportTexture;

    public ViewportTexture ViewportTexture =>
        _viewportTexture ?? throw new InvalidOperationException("The viewport texture view is not initialised; call Init first.");

    private Renderer QuadRenderer =>
        GetComponent<Renderer>() ?? throw new InvalidOperationException(
            $"\"{Name}\" has no Renderer; a viewport texture view must sit on a quad with a renderer.");

    public void Init()
    {
        if (_viewportTexture != null)
        {
            // A web view already draws into the first texture; a second one would be shown empty.
            throw new InvalidOperationException($"The viewport texture view \"{Name}\" is already initialised.");
        }
        var renderer = QuadRenderer;
        _viewportTexture = new ViewportTexture();
        _viewportTexture.TextureChanged += ViewportTexture_TextureChanged;
        SetMaterial(Resources.Current.LoadMaterial(VIEWPORT_MATERIAL));
        renderer.Material.MainTexture = _viewportTexture.Texture;
    }

    /// <summary>The renderer takes its own copy, so one quad's crop and cut-out never affect another's.</summary>
    public void SetMaterial(Material material) => QuadRenderer.Material = material;

    /// <summary>Shows only this part of the texture, in fractions of it; (0, 0, 0, 0) shows all of it.</summary>
    public void SetCropRect(Rect rect) =>
        QuadRenderer.Material.SetVector(CROP_RECT_PROPERTY, new Vector4(rect.X, rect.Y, rect.Width, rect.Height));

    /// <summary>Makes this part of the quad transparent, shrunk by 1 % of its size on every side.</summary>
    public void SetCutoutRect(Rect rect) =>
        QuadRenderer.Material.SetVector(VIDEO_CUTOUT_RECT_PROPERTY, new Vector4(
            rect.X + CUTOUT_INSET * rect.Width,
            rect.Y + CUTOUT_INSET * rect.Height,
            (1 - 2 * CUTOUT_INSET) * rect.Width,
            (1 - 2 * CUTOUT_INSET) * rect.Height));

    private void ViewportTexture_TextureChanged(object? sender, EventArgs e) =>
        QuadRenderer.Material.MainTexture = ViewportTexture.Texture;
}
