using System.Reflection;

namespace Gantrel.Tests.Architecture;


/// <summary>Which folder of the system uses which, read from the compiled assembly: one edge per folder pair, with the types that make it.</summary>
internal sealed class FolderGraph
{
    private const string SYSTEM_ROOT = "Gantrel.";

    private readonly Dictionary<string, Dictionary<string, SortedSet<string>>> _edges = new(StringComparer.Ordinal);

    /// <param name="root">the namespace whose first level below names the folders</param>
    public FolderGraph(Assembly assembly, string root = SYSTEM_ROOT)
    {
        foreach (var type in assembly.GetTypes())
        {
            var from = FolderOf(type, root);
            if (from == null)
            {
                continue;
            }
            foreach (var used in TypeReferences.Of(type))
            {
                var to = FolderOf(used, root);
                if (to == null || to == from || used.Assembly != assembly)
                {
                    continue;
                }
                if (!_edges.TryGetValue(from, out var targets))
                {
                    _edges[from] = targets = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
                }
                if (!targets.TryGetValue(to, out var reasons))
                {
                    targets[to] = reasons = new SortedSet<string>(StringComparer.Ordinal);
                }
                reasons.Add($"{Outermost(type).Name} uses {Outermost(used).Name}");
            }
        }
    }

    /// <summary>The folders <paramref name="folder"/> uses.</summary>
    public IEnumerable<string> Uses(string folder) =>
        _edges.TryGetValue(folder, out var targets) ? targets.Keys : [];

    /// <summary>The type pairs behind the edge from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public IEnumerable<string> Reasons(string from, string to) =>
        _edges.TryGetValue(from, out var targets) && targets.TryGetValue(to, out var reasons) ? reasons : [];

    public IEnumerable<string> Folders => _edges.Keys;

    /// <summary>The folder (first namespace below the root) a type of the system lives in; null for other types.</summary>
    public static string? FolderOf(Type type) => FolderOf(type, SYSTEM_ROOT);

    private static string? FolderOf(Type type, string root)
    {
        var space = Outermost(type).Namespace;
        if (space == null || !space.StartsWith(root, StringComparison.Ordinal))
        {
            return null;
        }
        var rest = space[root.Length..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }
        return type;
    }
}
