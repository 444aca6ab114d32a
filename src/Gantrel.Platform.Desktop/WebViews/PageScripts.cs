using System.Reflection;

namespace Gantrel.DesktopPlatform.WebViews;

/// <summary>The scripts the plug-in puts into every page, and the names that connect them to it.</summary>
internal static class PageScripts
{
    /// <summary>The binding the page's bridge posts through; page script can call it too, so what arrives is filtered.</summary>
    public const string BRIDGE_BINDING = "__gantrelBridgePost";

    /// <summary>The binding of the plug-in's own watcher; it exists only in the isolated world below.</summary>
    public const string AGENT_BINDING = "__gantrelAgentPost";

    public const string AGENT_WORLD = "gantrel-agent";

    public static readonly string Bridge = Load("bridge.js")
        .Replace("__BRIDGE_BINDING__", BRIDGE_BINDING, StringComparison.Ordinal)
        .Replace("__MAX_MESSAGE_CHARS__", PageMessageFilter.MAX_MESSAGE_CHARS.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public static readonly string Agent = Load("agent.js").Replace("__AGENT_BINDING__", AGENT_BINDING, StringComparison.Ordinal);

    private static string Load(string name)
    {
        var assembly = typeof(PageScripts).Assembly;
        var resource = assembly.GetManifestResourceNames().Single(n => n.EndsWith("." + name, StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
