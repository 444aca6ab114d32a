using System.Reflection;

namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>The scripts the plug-in puts into every page, and the names that connect them to it.</summary>
internal static class PageScripts
{
    /// <summary>The binding the page's bridge posts through; page script can call it too, so what arrives is filtered.</summary>
    public const string BRIDGE_BINDING = "__gantrelBridgePost";

    /// <summary>The binding of the plug-in's own watcher; it exists only in the isolated world below.</summary>
    public const string AGENT_BINDING = "__gantrelAgentPost";

    public const string AGENT_WORLD = "gantrel-agent";

    private static readonly string BridgeTemplate = Load("bridge.js")
        .Replace("__BRIDGE_BINDING__", BRIDGE_BINDING, StringComparison.Ordinal)
        .Replace("__MAX_MESSAGE_CHARS__", PageMessageFilter.MAX_MESSAGE_CHARS.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The bridge for pages of a program whose packaged pages lie in <paramref name="pagesFolder"/>.</summary>
    public static string BridgeFor(string pagesFolder)
    {
        var prefixes = new[]
        {
            new Uri(Path.Combine(Path.GetFullPath(pagesFolder), "static") + Path.DirectorySeparatorChar).AbsoluteUri,
            new Uri(Path.Combine(Path.GetFullPath(pagesFolder), "viewport-ui", "index.html")).AbsoluteUri,
        };
        return BridgeTemplate.Replace("__PACKAGED_PAGE_URLS__", System.Text.Json.JsonSerializer.Serialize(prefixes), StringComparison.Ordinal);
    }

    public static readonly string Agent = Load("agent.js").Replace("__AGENT_BINDING__", AGENT_BINDING, StringComparison.Ordinal);

    /// <summary>
    /// Whether the script hands the page a message or an answer of the application: a call of the
    /// bridge's emit or respondToEvent, the two ways the application's texts reach a page.
    /// </summary>
    public static bool IsBridgeDelivery(string script) =>
        script.StartsWith("_HalvaneBridge.emit(", StringComparison.Ordinal)
        || script.StartsWith("_HalvaneBridge.respondToEvent(", StringComparison.Ordinal);

    private static string Load(string name)
    {
        var assembly = typeof(PageScripts).Assembly;
        var resource = assembly.GetManifestResourceNames().Single(n => n.EndsWith("." + name, StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
