namespace Gantrel.WebView;

using Gantrel.Shared;

/// <summary>Base of the views that the plug-in draws: a size in scene units and its pixel size.</summary>
public abstract class AndroidView : EnhancedComponent, IDisposable
{
    /// <summary>The view's size in scene units.</summary>
    protected float _width;

    /// <summary>The view's size in scene units.</summary>
    protected float _height;

    public bool IsDisposed { get; private set; }

    public int NUMBER_OF_PIXELS_PER_SCENE_UNIT => 550;

    /// <summary>The width in pixels, truncated; computed in single precision like the plug-in's own sizes.</summary>
    protected int _nativeWidth => ToPixels(_width);

    protected int _nativeHeight => ToPixels(_height);

    public virtual void Dispose()
    {
        IsDisposed = true;
    }

    private int ToPixels(float sceneUnits)
    {
        // Kept in a float first: 1.4 × 550 is 770 in single precision but 769.99… in double.
        float pixels = sceneUnits * NUMBER_OF_PIXELS_PER_SCENE_UNIT;
        return (int)pixels;
    }
}
