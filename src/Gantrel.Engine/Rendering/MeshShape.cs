namespace Gantrel.Engine.Rendering;

/// <summary>The built-in meshes, all of unit size centred on the origin.</summary>
public enum MeshShape
{
    /// <summary>1×1 in the x/y plane.</summary>
    Quad,

    /// <summary>A disc of diameter 1 in the x/y plane.</summary>
    Disc,

    /// <summary>1×1×1.</summary>
    Box,

    /// <summary>Diameter 1.</summary>
    Sphere,
}
