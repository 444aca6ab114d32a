/*
 * Builds the immersive settings from their JSON value, starting from the record's defaults and
 * replacing one property for each key found. Parse hands each value to Flag or Sites, which check
 * its JSON kind. A wrong kind, an unknown key or a refused site ends the parse with an
 * ArgumentException that begins with the path, so partial settings are never returned.
 */
using System.Text.Json;

namespace Gantrel.Desktop;

using Gantrel.Platform.Desktop.Immersive;

/// <summary>
/// The "immersive" object of the settings file: { "enabled": true, "stereo": false,
/// "blocked_sites": ["https://example.com"] }, every key optional.
/// </summary>
internal static class ImmersiveSetting
{
    public const string KEY = "immersive";

    public static ImmersiveSettings Parse(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new ArgumentException($"{path}: \"{KEY}\" must be an object, such as {{\"enabled\": true, \"stereo\": false, \"blocked_sites\": [\"https://example.com\"]}}.");
        }
        var settings = new ImmersiveSettings();
        // A key left out keeps its default; a key written twice is parsed both times and the last
        // value stays.
        foreach (var property in value.EnumerateObject())
        {
            switch (property.Name)
            {
                case "enabled":
                    settings = settings with { Enabled = Flag(property, path) };
                    break;
                case "stereo":
                    settings = settings with { Stereo = Flag(property, path) };
                    break;
                case "blocked_sites":
                    settings = settings with { BlockedSites = Sites(property, path) };
                    break;
                default:
                    throw new ArgumentException($"{path}: unknown setting \"{KEY}.{property.Name}\"; \"{KEY}\" has \"enabled\", \"stereo\" and \"blocked_sites\".");
            }
        }
        return settings;
    }

    /// <summary>
    /// Only the JSON literals count: the text "true", the number 1 and null are refused.
    /// </summary>
    private static bool Flag(JsonProperty property, string path) => property.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ArgumentException($"{path}: \"{KEY}.{property.Name}\" must be true or false."),
    };

    private static IReadOnlyList<string> Sites(JsonProperty property, string path)
    {
        if (property.Value.ValueKind != JsonValueKind.Array)
        {
            throw new ArgumentException($"{path}: \"{KEY}.blocked_sites\" must be a list of sites, such as [\"https://example.com\"].");
        }
        var sites = new List<string>();
        foreach (var item in property.Value.EnumerateArray())
        {
            // An item that is not a string goes on as its raw JSON text, so 5 reaches ToOrigin as
            // "5"; GetString would throw InvalidOperationException on it, which SettingsFile.Read
            // does not catch.
            var site = item.ValueKind == JsonValueKind.String ? item.GetString()! : item.GetRawText();
            try
            {
                sites.Add(ImmersiveSites.ToOrigin(site));
            }
            catch (ArgumentException e)
            {
                // Wrapped so that the message also names the file and key.
                throw new ArgumentException($"{path}: in \"{KEY}.blocked_sites\": {e.Message}", e);
            }
        }
        return sites;
    }
}
