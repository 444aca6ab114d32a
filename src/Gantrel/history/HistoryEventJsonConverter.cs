/*
 * Converts a HistoryEvent to and from JSON by hand, and is attached to that class by its
 * JsonConverter attribute. Write emits a fixed set of keys, with the URL action as a nested
 * object. Read walks the tokens one key at a time and hands the nested object to ReadUrlAction,
 * which moves the same reader forward. Both readers match keys by exact, case-sensitive name and
 * pass over unknown ones.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gantrel.History;

using Gantrel.Shared;

/// <summary>
/// The history page reads every key of an event as a string or a number, so nothing is left out
/// and no null is written: a missing string becomes "", a missing URL action an object of three "".
/// Keys are the field names whatever naming policy the serializer was given.
/// </summary>
internal sealed class HistoryEventJsonConverter : JsonConverter<HistoryEvent>
{
    public override void Write(Utf8JsonWriter writer, HistoryEvent value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(HistoryEvent.Id), value.Id);
        writer.WriteString(nameof(HistoryEvent.TabId), value.TabId ?? "");
        writer.WriteNumber(nameof(HistoryEvent.Timestamp), value.Timestamp);
        writer.WriteString(nameof(HistoryEvent.Type), value.Type ?? "");
        // Opened even when UrlAction is null, so the page can read its three keys without checking
        // for the object first.
        writer.WriteStartObject(nameof(HistoryEvent.UrlAction));
        writer.WriteString(nameof(UrlAction.Url), value.UrlAction?.Url ?? "");
        writer.WriteString(nameof(UrlAction.Title), value.UrlAction?.Title ?? "");
        writer.WriteString(nameof(UrlAction.Type), value.UrlAction?.Type ?? "");
        writer.WriteEndObject();
        writer.WriteString(nameof(HistoryEvent.WindowId), value.WindowId ?? "");
        writer.WriteEndObject();
    }

    public override HistoryEvent Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A history event must be a JSON object.");
        }
        // Keys missing from the input keep the defaults, 0 for numbers and null for strings; a
        // repeated key takes its last value.
        var historyEvent = new HistoryEvent();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString();
            // Moves from the key to its value. Each case must leave the reader on the value's last
            // token, because the loop's next Read expects a key or the closing brace.
            reader.Read();
            switch (key)
            {
                case nameof(HistoryEvent.Id):
                    historyEvent.Id = reader.GetInt32();
                    break;
                case nameof(HistoryEvent.TabId):
                    historyEvent.TabId = reader.GetString();
                    break;
                case nameof(HistoryEvent.Timestamp):
                    historyEvent.Timestamp = reader.GetInt64();
                    break;
                case nameof(HistoryEvent.Type):
                    historyEvent.Type = reader.GetString();
                    break;
                case nameof(HistoryEvent.UrlAction):
                    historyEvent.UrlAction = ReadUrlAction(ref reader);
                    break;
                case nameof(HistoryEvent.WindowId):
                    historyEvent.WindowId = reader.GetString();
                    break;
                default:
                    // Jumps over a whole nested value: in {"X":{"a":1},"Id":7} it stops at X's
                    // closing brace, which would otherwise end the loop before Id is read.
                    reader.Skip();
                    break;
            }
        }
        return historyEvent;
    }

    /// <summary>
    /// Starts on the value's first token and returns on its last. The reader is a struct, so
    /// without ref the caller's position would not advance.
    /// </summary>
    private static UrlAction? ReadUrlAction(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("The UrlAction of a history event must be a JSON object.");
        }
        var urlAction = new UrlAction();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString();
            reader.Read();
            switch (key)
            {
                case nameof(UrlAction.Url):
                    urlAction.Url = reader.GetString();
                    break;
                case nameof(UrlAction.Title):
                    urlAction.Title = reader.GetString();
                    break;
                case nameof(UrlAction.Type):
                    urlAction.Type = reader.GetString();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return urlAction;
    }
}
