using System.Numerics;

namespace Gantrel.Input;


/// <summary>The scrolling state of one scroll target (scroll units: touch positions × 1000).</summary>
public sealed class ScrollInfo
{
    /// <summary>The horizontal dead zone was passed.</summary>
    public bool isScrollingX;

    /// <summary>The vertical dead zone was passed.</summary>
    public bool isScrollingY;

    /// <summary>Touch position when the target was added.</summary>
    public Vector2 initScroll;

    /// <summary>Touch position of the previous touching frame.</summary>
    public Vector2 lastScroll;

    /// <summary>Filtered velocity in scroll units per second.</summary>
    public Vector2 scrollVelocity;

    /// <summary>Overrides found on the target, if any.</summary>
    public IScrollSettings? scrollSettings;

    public bool IsScrolling => isScrollingX || isScrollingY;
}
