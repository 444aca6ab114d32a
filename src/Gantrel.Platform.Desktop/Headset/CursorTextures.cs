namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Input;

/// <summary>
/// The cursor pictures of one engine as textures, drawn once, and the seven cursor materials made
/// from them.
/// </summary>
public sealed class CursorTextures
{
    public const int TEXTURE_SIZE = 64;

    private readonly Dictionary<CursorShape, Texture> _textures = new();

    public CursorTextures(EngineHost engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var shape in Enum.GetValues<CursorShape>())
        {
            var handle = engine.Textures.Create(TEXTURE_SIZE, TEXTURE_SIZE);
            engine.Textures.Publish(handle, CursorArt.Draw(shape, TEXTURE_SIZE), TEXTURE_SIZE, TEXTURE_SIZE);
            _textures[shape] = Texture.CreateExternal(TEXTURE_SIZE, TEXTURE_SIZE, handle);
        }
    }

    public Texture this[CursorShape shape] => _textures[shape];

    /// <summary>A material that shows the picture as it is drawn.</summary>
    public Material MaterialFor(CursorShape shape, string name) => new(name) { MainTexture = this[shape], Color = Color.White };

    /// <summary>Registers the seven cursor materials under the resource paths the pointers load.</summary>
    public void RegisterCursorMaterials(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Register(resources, CursorMaterialHelper.DEFAULT_CURSOR_PATH, CursorShape.Dot);
        Register(resources, CursorMaterialHelper.POINTER_CURSOR_PATH, CursorShape.Hand);
        Register(resources, CursorMaterialHelper.MOVE_CURSOR_PATH, CursorShape.Move);
        Register(resources, CursorMaterialHelper.EW_RESIZE_CURSOR_PATH, CursorShape.EwArrow);
        Register(resources, CursorMaterialHelper.NS_RESIZE_CURSOR_PATH, CursorShape.NsArrow);
        Register(resources, CursorMaterialHelper.NWSE_RESIZE_CURSOR_PATH, CursorShape.NwseArrow);
        Register(resources, CursorMaterialHelper.NESW_RESIZE_CURSOR_PATH, CursorShape.NeswArrow);
    }

    private void Register(Resources resources, string path, CursorShape shape) =>
        resources.RegisterMaterial(path, MaterialFor(shape, path));
}
