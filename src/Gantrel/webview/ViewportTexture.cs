namespace Gantrel.WebView;

using Gantrel.Engine.Rendering;

/// <summary>
/// The texture a web view draws into, shown on a quad. Every one is 1100 × 1100 pixels whatever the
/// size of the page in it; the page uses the part it needs.
/// </summary>
public class ViewportTexture
{
    private const float TEXTURE_SIZE_IN_SCENE_UNITS = 2.0f;

    private readonly ITextureCreator _textureCreator;
    private int _nativeTexturePtr;

    public ViewportTexture()
    {
        _textureCreator = TextureCreatorFactory.GetInstance();
        Texture = _textureCreator.CreateTexture(TEXTURE_SIZE_IN_SCENE_UNITS, TEXTURE_SIZE_IN_SCENE_UNITS);
    }

    public event EventHandler? TextureChanged;

    public Texture Texture { get; private set; }

    /// <summary>The native handle of <see cref="Texture"/>, read once and then kept.</summary>
    public int GetNativeTexturePtr()
    {
        if (_nativeTexturePtr == 0)
        {
            _nativeTexturePtr = Texture.NativeHandle;
        }
        return _nativeTexturePtr;
    }

    public void ChangeTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _nativeTexturePtr = 0;
        Texture = texture;
        OnTextureChanged(EventArgs.Empty);
    }

    protected virtual void OnTextureChanged(EventArgs e) => TextureChanged?.Invoke(this, e);
}
