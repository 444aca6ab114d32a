using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// Decides whether a message that page script sent through the bridge may reach the application. URL and
/// title changes are reported by the plug-in from the browser's own events; the built-in pages' private
/// services are granted by the URL, so a page must not be able to claim one.
/// </summary>
internal static class PageMessageFilter
{
    /// <summary>The longest message a page may send; no message of the protocols comes near it.</summary>
    public const int MAX_MESSAGE_CHARS = 8 << 20;

    private static readonly string[] ReservedTypes = { PluginMessages.URL_CHANGED, PluginMessages.TITLE_CHANGED };

    /// <summary>Null when the message may pass; otherwise why it is dropped.</summary>
    public static string? RejectionReason(string message)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(message);
        }
        catch (JsonException e)
        {
            return "it is not JSON (" + e.Message + ")";
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it is not a JSON object";
            }
            var typeKeys = 0;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Readers differ on repeated keys and on letter case; none of those may smuggle a reserved type.
                if (!property.Name.Equals("type", StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                typeKeys++;
                if (property.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                {
                    return "its \"type\" is not a string";
                }
                var type = property.Value.GetString();
                if (type != null && ReservedTypes.Any(r => r.Equals(type, StringComparison.OrdinalIgnoreCase)))
                {
                    return $"pages may not send \"{type}\"; the browser reports URL and title changes itself";
                }
            }
            return typeKeys > 1 ? "it has more than one \"type\" key" : null;
        }
    }
}
