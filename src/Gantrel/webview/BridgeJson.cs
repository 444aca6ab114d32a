using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Gantrel.WebView;


/// <summary>
/// The JSON serializer of everything that crosses the bridge to pages: public fields are the keys, in
/// declaration order with a base class's fields before a derived class's, and no whitespace. A text that
/// is null is written as the empty string, so pages never have to tell null from "".
/// </summary>
public static class BridgeJson
{
    /// <summary>Shared options; use them for any other JSON that pages read.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Serializes the message as its runtime type, so a derived message keeps its own fields.</summary>
    public static string Serialize(object message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return JsonSerializer.Serialize(message, message.GetType(), Options);
    }

    /// <summary>
    /// Reads the whole text as <typeparamref name="T"/>. Missing keys keep their defaults, unknown keys are
    /// skipped. Throws <see cref="JsonException"/> when the text is not a JSON object of that shape.
    /// </summary>
    public static T Deserialize<T>(string serializedMessage) where T : class
    {
        ArgumentNullException.ThrowIfNull(serializedMessage);
        return JsonSerializer.Deserialize<T>(serializedMessage, Options)
            ?? throw new JsonException($"Expected a JSON object for {typeof(T).Name}, but the text is the JSON null.");
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(PutBaseFieldsFirst);
        resolver.Modifiers.Add(WriteNullTextsAsEmpty);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = resolver,
            // The texts go into scripts run in the page and to our own parser, never into HTML, so
            // apostrophes and non-ASCII letters stay as they are; control characters are still escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.MakeReadOnly();
        return options;
    }

    // The serializer lists a derived class's members before its base's; pages expect the envelope
    // ("type", "responseId") first. The sort is stable, so each class keeps its declaration order.
    private static void PutBaseFieldsFirst(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.Properties.Count < 2)
        {
            return;
        }
        var ordered = typeInfo.Properties
            .OrderBy(p => InheritanceDepth((p.AttributeProvider as MemberInfo)?.DeclaringType))
            .ToList();
        typeInfo.Properties.Clear();
        foreach (var property in ordered)
        {
            typeInfo.Properties.Add(property);
        }
    }

    private static void WriteNullTextsAsEmpty(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        foreach (var property in typeInfo.Properties)
        {
            if (property.PropertyType == typeof(string) && property.Get is { } get)
            {
                property.Get = obj => get(obj) ?? "";
            }
        }
    }

    private static int InheritanceDepth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType)
        {
            depth++;
        }
        return depth;
    }
}
