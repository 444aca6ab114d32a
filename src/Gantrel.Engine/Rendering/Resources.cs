namespace Gantrel.Engine.Rendering;

using Gantrel.Engine.Core;

/// <summary>
/// Scene templates and materials by resource path. Templates are built in code: a builder fills a fresh
/// root object (named after the path's last segment) every time the template is instantiated.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Action<SceneObject>> _templates = new();
    private readonly Dictionary<string, Material> _materials = new();

    internal Resources()
    {
        RegisterMaterial(Material.ViewportShader, new Material(Material.ViewportShader, Material.ViewportShader));
    }

    public static Resources Current => EngineHost.Current.Resources;

    public void RegisterTemplate(string path, Action<SceneObject> build) =>
        _templates[path] = build ?? throw new ArgumentNullException(nameof(build));

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>Builds a new instance of the template under <paramref name="parent"/> (or at the root).</summary>
    public SceneObject Instantiate(string path, Transform? parent = null)
    {
        if (!_templates.TryGetValue(path, out var build))
        {
            throw new KeyNotFoundException($"No scene template \"{path}\" is registered; register it before instantiating it.");
        }
        var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        var root = new SceneObject(EngineHost.Current, name, parent);
        build(root);
        return root;
    }

    public void RegisterMaterial(string path, Material material) =>
        _materials[path] = material ?? throw new ArgumentNullException(nameof(material));

    public bool HasMaterial(string path) => _materials.ContainsKey(path);

    /// <summary>The shared material at the path; renderers take their own copy when it is assigned.</summary>
    public Material LoadMaterial(string path) =>
        _materials.TryGetValue(path, out var material)
            ? material
            : throw new KeyNotFoundException($"No material \"{path}\" is registered.");
}
