using System.Numerics;

namespace Gantrel.Engine;

/// <summary>How a surface is drawn: a shader name, a colour, a main texture and named vector properties.</summary>
public sealed class Material
{
    /// <summary>Plain colour, multiplied with the main texture when there is one.</summary>
    public const string UnlitShader = "Unlit";

    /// <summary>The web view shader: "_CropRect" and "_VideoCutoutRect" apply.</summary>
    public const string ViewportShader = "AndroidViewportMaterial";

    private readonly Dictionary<string, Vector4> _vectors = new();

    public Material(string name, string shader = UnlitShader)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>The named vector, or zero when it was never set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool HasVector(string name) => _vectors.ContainsKey(name);

    public Material Clone()
    {
        var copy = new Material(Name, Shader) { Color = Color, MainTexture = MainTexture };
        foreach (var (key, value) in _vectors)
        {
            copy._vectors[key] = value;
        }
        return copy;
    }
}
