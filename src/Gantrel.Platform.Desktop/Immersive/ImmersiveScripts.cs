using System.Text.Json;

namespace Gantrel.Platform.Desktop.Immersive;

/// <summary>The script that gives pages immersive sessions: the emulation runtime wrapped in our own glue.</summary>
internal static class ImmersiveScripts
{
    /// <summary>The binding through which the glue reports session starts and ends; the glue hides it from the page.</summary>
    public const string BINDING = "__gantrelImmersivePost";

    /// <summary>The page's handle on the running session (see immersive.js).</summary>
    public const string CONTROL = "window.__gantrelImmersive";

    private static readonly Lazy<string> Template = new(() => Load("immersive.js")
        .Replace("__IMMERSIVE_BINDING__", BINDING, StringComparison.Ordinal));

    /// <summary>
    /// Runs the runtime in a page that asked for it and sets it up. The bundle decides where to put
    /// itself from exports, module and define: a page's own module loader must not take it.
    /// </summary>
    public static readonly Lazy<string> RuntimeDelivery = new(() =>
        "(function (exports, module, define) {\n" + Load("iwer.min.js") + "\n}).call(window);\n" + CONTROL + ".install()");

    public const string REFUSAL = CONTROL + ".refuse()";

    /// <summary>The script for new documents; pages of the blocked origins get no runtime.</summary>
    public static string For(IReadOnlyList<string> blockedOrigins) =>
        Template.Value.Replace("__BLOCKED_ORIGINS__", JsonSerializer.Serialize(blockedOrigins), StringComparison.Ordinal);

    private static string Load(string name)
    {
        var assembly = typeof(ImmersiveScripts).Assembly;
        var resource = assembly.GetManifestResourceNames().Single(n => n.EndsWith("." + name, StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
