/*
 * Pairs a message type with a 2D vector, serialized as {"type":"T","value":{"x":1,"y":2}}.
 */
namespace Gantrel.WebView;


public class Vector2BridgeMessage : BridgeMessage
{
    /// <summary>
    /// Unlike a null text, a null vector is written as JSON null.
    /// </summary>
    public SerializableVector2? value;

    public Vector2BridgeMessage()
    {
    }

    public Vector2BridgeMessage(string? type, SerializableVector2? value)
        : base(type)
    {
        this.value = value;
    }
}
