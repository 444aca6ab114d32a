/*
 * Pins the JSON text exchanged with the page, in both directions. Writing goes through
 * BridgeJson.Serialize and is compared character by character, so field names, their order and the
 * escaping all count. Reading goes through the static Parse helpers, which each take one field
 * from a text, and through BridgeJson.Deserialize for a whole message.
 */
using System.Numerics;
using System.Text.Json;

namespace Gantrel.Tests.WebView;

using Gantrel.Shared;
using Gantrel.WebView;

public sealed class BridgeMessageJsonTests
{
    public static TheoryData<object, string> WireTexts => new()
    {
        { new BridgeMessage("RELOAD_REQUESTED"), "{\"type\":\"RELOAD_REQUESTED\"}" },
        { new StringBridgeMessage("TITLE_CHANGED", "Example"), "{\"type\":\"TITLE_CHANGED\",\"value\":\"Example\"}" },
        // An answer leaves its type empty; the page matches it by responseId.
        { new RespondableBridgeMessage(null, "r-7"), "{\"type\":\"\",\"responseId\":\"r-7\"}" },
        { new Vector2BridgeMessage("VIEWPORT_CLICKED", new SerializableVector2(0.5f, 0.25f)),
            "{\"type\":\"VIEWPORT_CLICKED\",\"value\":{\"x\":0.5,\"y\":0.25}}" },
        { new UrlChangedMessage(new UrlAction("https://example.org/", "Ex", UrlActionType.HashChange)),
            "{\"type\":\"URL_CHANGED\",\"urlAction\":{\"Url\":\"https://example.org/\",\"Title\":\"Ex\",\"Type\":\"HASH_CHANGE\"}}" },
        // Two levels of inheritance: the envelope first, then each class's own fields in declaration order.
        { new PagedRequest { type = "HISTORY_EVENTS_REQUEST", responseId = "r-1", search = "news", page = 2 },
            "{\"type\":\"HISTORY_EVENTS_REQUEST\",\"responseId\":\"r-1\",\"search\":\"news\",\"page\":2}" },
        { new StringBridgeMessage("X", "It's \"quoted\" é\n"), "{\"type\":\"X\",\"value\":\"It's \\\"quoted\\\" é\\n\"}" },
    };

    /// <summary>
    /// The parameter is declared as object, so the fields can only appear if the serializer goes by
    /// the runtime type.
    /// </summary>
    [Theory]
    [MemberData(nameof(WireTexts))]
    public void MessagesSerializeToTheirWireText(object message, string expected)
    {
        Assert.Equal(expected, BridgeJson.Serialize(message));
    }

    /// <summary>
    /// Serializing by the declared type would write the type field alone and lose the value.
    /// </summary>
    [Fact]
    public void AMessageHeldAsItsBaseTypeKeepsItsOwnFields()
    {
        BridgeMessage message = new StringBridgeMessage("TITLE_CHANGED", "Example");

        Assert.Equal("{\"type\":\"TITLE_CHANGED\",\"value\":\"Example\"}", BridgeJson.Serialize(message));
    }

    /// <summary>
    /// Field order, unknown fields and surrounding white space make no difference. A missing field
    /// reads as null while an empty one stays empty, so callers can tell them apart, although a
    /// null type is written as an empty string.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"A\",\"responseId\":\"r\",\"value\":\"v\"}", "A", "r", "v")]
    [InlineData("{\"value\":\"v\",\"responseId\":\"r\",\"type\":\"A\"}", "A", "r", "v")]
    [InlineData("{}", null, null, null)]
    [InlineData("{\"type\":\"\",\"value\":\"\"}", "", null, "")]
    [InlineData("{\"type\":\"A\",\"extra\":{\"nested\":[1,2]},\"value\":\"v\"}", "A", null, "v")]
    [InlineData(" {\n \"type\" : \"A\" } ", "A", null, null)]
    public void ParsingHelpersReadOneFieldAndLeaveMissingOnesUnset(string text, string? type, string? responseId, string? value)
    {
        Assert.Equal(type, BridgeMessage.ParseType(text));
        Assert.Equal(responseId, RespondableBridgeMessage.ParseResponseId(text));
        Assert.Equal(value, StringBridgeMessage.ParseValue(text));
    }

    /// <summary>
    /// Valid JSON is not enough: the literal null, an array and a type that is not a string must
    /// fail as well, and so must text after the object. Assert.Throws accepts JsonException itself,
    /// not a class derived from it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("type=A")]
    [InlineData("null")]
    [InlineData("[{\"type\":\"A\"}]")]
    [InlineData("{\"type\":[\"A\"]}")]
    [InlineData("{\"type\":\"A\"} trailing")]
    public void TextThatIsNotAMessageObjectFailsToParse(string text)
    {
        Assert.Throws<JsonException>(() => BridgeMessage.ParseType(text));
    }

    [Fact]
    public void AVectorMessageReadsBackAsAVector()
    {
        var message = BridgeJson.Deserialize<Vector2BridgeMessage>("{\"type\":\"VIEWPORT_CLICKED\",\"value\":{\"x\":0.125,\"y\":1}}");

        // 0.125 is exact in binary, so the comparison needs no tolerance; y shows that a whole
        // number is read as a float.
        Assert.Equal(new Vector2(0.125f, 1f), message.value!.ToVector2());
    }

    /// <summary>
    /// Stands for a request two levels below BridgeMessage. The public field names are the JSON
    /// names, so renaming or reordering them changes the expected text.
    /// </summary>
    private sealed class PagedRequest : RespondableBridgeMessage
    {
        public string? search;
        public int page;
    }
}
