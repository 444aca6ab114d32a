using System.Numerics;
using System.Text.Json;

namespace Gantrel.Chrome;

using Gantrel.WebView;

/// <summary>
/// A message from the chrome page, read once: its type and whichever of its payloads it carries (a
/// text or a point in "value", or the viewport's edges).
/// </summary>
internal sealed class ChromePageMessage : BridgeMessage
{
    public JsonElement value;
    public float top;
    public float right;
    public float bottom;
    public float left;

    /// <summary>Reads the message; throws <see cref="JsonException"/> when the text is not a JSON object of this shape.</summary>
    public static ChromePageMessage Decode(string serializedMessage) => BridgeJson.Deserialize<ChromePageMessage>(serializedMessage);

    /// <summary>The text in "value"; empty when there is none. A value of another kind is a malformed message.</summary>
    public string Text => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => throw new JsonException($"The chrome page's \"{type}\" message carries a {value.ValueKind} where a text belongs."),
    };

    /// <summary>The point in "value"; null when there is none.</summary>
    public Vector2? Point =>
        value.ValueKind == JsonValueKind.Object ? value.Deserialize<SerializableVector2>(BridgeJson.Options)?.ToVector2() : null;
}
