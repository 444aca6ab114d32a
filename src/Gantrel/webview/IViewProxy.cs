using System.Numerics;

namespace Gantrel.WebView;


/// <summary>What the owner of a platform view does to it from outside the page.</summary>
public interface IViewProxy
{
    /// <summary>A click at a point given as fractions of the view's width and height.</summary>
    void Click(Vector2 point);

    /// <summary>New size in scene units.</summary>
    void Resize(float width, float height);

    /// <summary>Destroys the page for good; later calls that would reach it do nothing.</summary>
    void Dispose();
}
