using System.Reflection;

namespace Gantrel.Tests.Architecture;

using Gantrel.App;

/// <summary>
/// The system's folders form a one-way graph: each folder uses only folders below it. Read from the
/// compiled assembly, so a type named in a method body counts as much as one in a signature.
/// </summary>
public class LayerTests
{
    /// <summary>
    /// The folders of src/Gantrel from the bottom up. Shared types and the platform seam at the bottom,
    /// the application's start-up on top; a new folder must be given its place here.
    /// </summary>
    internal static readonly string[] FoldersBottomUp =
    [
        "Shared", "Platform", "Core", "WebView", "History", "Widgets", "Input", "Voice", "Windowing", "Services",
        "Tabs", "Chrome", "Keyboards", "Browser", "Session", "App",
    ];

    [Fact]
    public void Every_folder_uses_only_folders_below_it()
    {
        var graph = new FolderGraph(typeof(WebBrowserApp).Assembly);
        Assert.Empty(UpwardReferences(graph));
    }

    [Fact]
    public void Every_folder_of_the_system_has_its_place_in_the_layers()
    {
        var folders = typeof(WebBrowserApp).Assembly.GetTypes()
            .Select(FolderGraph.FolderOf).OfType<string>().Distinct().Order(StringComparer.Ordinal);
        Assert.Empty(folders.Except(FoldersBottomUp));
    }

    [Fact]
    public void A_planted_upward_reference_is_reported_with_the_types_that_make_it()
    {
        // This test assembly plays a system whose "Shared" folder uses "App": the planted types below.
        var graph = new FolderGraph(typeof(LayerTests).Assembly, "Gantrel.Tests.Architecture.Planted.");
        var upward = UpwardReferences(graph);
        var planted = Assert.Single(upward, edge => edge.StartsWith("Shared -> App: ", StringComparison.Ordinal));
        Assert.Contains("LowHelper uses TopService", planted, StringComparison.Ordinal);
        Assert.DoesNotContain(upward, edge => edge.StartsWith("App -> Shared", StringComparison.Ordinal));
    }

    [Fact]
    public void Type_references_are_read_from_method_bodies_too()
    {
        var used = TypeReferences.Of(typeof(Planted.Shared.LowHelper));
        Assert.Contains(typeof(Planted.App.TopService), used);
        Assert.Contains(typeof(Planted.App.TopResult), used);
    }

    private static List<string> UpwardReferences(FolderGraph graph)
    {
        var rank = FoldersBottomUp.Select((folder, index) => (folder, index)).ToDictionary(pair => pair.folder, pair => pair.index);
        var upward = new List<string>();
        foreach (var from in graph.Folders)
        {
            foreach (var to in graph.Uses(from))
            {
                if (!rank.TryGetValue(from, out var fromRank) || !rank.TryGetValue(to, out var toRank) || toRank >= fromRank)
                {
                    upward.Add($"{from} -> {to}: {string.Join("; ", graph.Reasons(from, to))}");
                }
            }
        }
        return upward;
    }
}
