namespace Gantrel.Engine.Core;

public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are never hit by the pointer or by default ray tests.</summary>
    public const int IgnoreRaycast = 2;

    public static int Mask(int layer) => 1 << layer;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
