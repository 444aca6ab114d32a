using System.Numerics;

namespace Gantrel.Input;


/// <summary>A pointer with a touchpad, as pointer scrolling reads it once per frame.</summary>
public interface ITouchpadPointer
{
    bool IsConnected { get; }

    /// <summary>A finger touched the pad in this frame.</summary>
    bool TouchDown { get; }

    /// <summary>A finger rests on the pad.</summary>
    bool IsTouching { get; }

    /// <summary>The finger left the pad in this frame.</summary>
    bool TouchUp { get; }

    /// <summary>The touch position in 0..1 from the pad's left and top edges.</summary>
    Vector2 TouchPos { get; }
}
