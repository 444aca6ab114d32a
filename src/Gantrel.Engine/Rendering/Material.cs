using System.Numerics;

namespace Gantrel.Engine.Rendering;

using Gantrel.Engine.Core;

/// <summary>
/// How a surface is drawn: a shader name, a colour, a main texture and named vector properties. A change
/// marks the running scene changed, so that the next frame is drawn.
/// </summary>
public sealed class Material
{
    /// <summary>Plain colour, multiplied with the main texture when there is one.</summary>
    public const string UnlitShader = "Unlit";

    /// <summary>The web view shader: "_CropRect" and "_VideoCutoutRect" apply.</summary>
    public const string ViewportShader = "AndroidViewportMaterial";

    /// <summary>
    /// A vector of the web view shader: the part of the quad (x, y, width, height in fractions from its top
    /// left, y downwards) that something opaque in front of it hides, which need not be drawn; all zero
    /// draws the whole quad.
    /// </summary>
    public const string CoveredRectProperty = "_CoveredRect";

    private readonly Dictionary<string, Vector4> _vectors = new();
    private string _shader;
    private Color _color = Color.White;
    private Texture? _mainTexture;

    public Material(string name, string shader = UnlitShader)
    {
        Name = name;
        _shader = shader;
    }

    public string Name { get; set; }

    public string Shader
    {
        get => _shader;
        set
        {
            if (value != _shader)
            {
                _shader = value;
                EngineHost.MarkCurrentChanged();
            }
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            if (value != _color)
            {
                _color = value;
                EngineHost.MarkCurrentChanged();
            }
        }
    }

    public Texture? MainTexture
    {
        get => _mainTexture;
        set
        {
            if (value != _mainTexture)
            {
                _mainTexture = value;
                EngineHost.MarkCurrentChanged();
            }
        }
    }

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetVector(string name, Vector4 value)
    {
        if (!_vectors.TryGetValue(name, out var old) || old != value)
        {
            _vectors[name] = value;
            EngineHost.MarkCurrentChanged();
        }
    }

    /// <summary>The named vector, or zero when it was never set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool HasVector(string name) => _vectors.ContainsKey(name);

    /// <summary>Whether the other material draws the same: shader, colour, texture and vectors (the name aside).</summary>
    internal bool LooksLike(Material other)
    {
        if (other._shader != _shader || other._color != _color || other._mainTexture != _mainTexture ||
            other._vectors.Count != _vectors.Count)
        {
            return false;
        }
        foreach (var (key, value) in _vectors)
        {
            if (!other._vectors.TryGetValue(key, out var otherValue) || otherValue != value)
            {
                return false;
            }
        }
        return true;
    }

    public Material Clone()
    {
        var copy = new Material(Name, _shader) { _color = _color, _mainTexture = _mainTexture };
        foreach (var (key, value) in _vectors)
        {
            copy._vectors[key] = value;
        }
        return copy;
    }
}
