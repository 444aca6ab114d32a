using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// The bridge messages the plug-in itself produces from what it observes in a page, in the JSON form the
/// system's message classes read (field names as keys, no whitespace).
/// </summary>
internal static class PluginMessages
{
    public const string URL_CHANGED = "URL_CHANGED";
    public const string TITLE_CHANGED = "TITLE_CHANGED";
    public const string ACTIVE_ELEMENT_TYPE_CHANGED = "ACTIVE_ELEMENT_TYPE_CHANGED";
    public const string VIDEO_RECT_CHANGED = "VIDEO_RECT_CHANGED";
    public const string TEXT_INPUT = "TEXT_INPUT";

    public static string UrlChanged(string url, string title, string urlActionType) => Write(writer =>
    {
        writer.WriteString("type", URL_CHANGED);
        writer.WriteStartObject("urlAction");
        writer.WriteString("Url", url);
        writer.WriteString("Title", title);
        writer.WriteString("Type", urlActionType);
        writer.WriteEndObject();
    });

    /// <summary>The argument of the load failure callback: the address that failed and the browser's reason.</summary>
    public static string LoadFailure(string url, string? error) => Write(writer =>
    {
        writer.WriteString("url", url);
        if (error == null)
        {
            writer.WriteNull("error");
        }
        else
        {
            writer.WriteString("error", error);
        }
    });

    public static string TitleChanged(string title) => StringMessage(TITLE_CHANGED, title);

    /// <param name="value">"TEXT_INPUT" or ""</param>
    public static string ActiveElementTypeChanged(string value) => StringMessage(ACTIVE_ELEMENT_TYPE_CHANGED, value);

    /// <summary>The playing video's rectangle in fractions of the view; all zero when none plays.</summary>
    public static string VideoRectChanged(float x, float y, float width, float height) => Write(writer =>
    {
        writer.WriteString("type", VIDEO_RECT_CHANGED);
        writer.WriteStartObject("value");
        writer.WriteStartObject("rect");
        writer.WriteNumber("x", x);
        writer.WriteNumber("y", y);
        writer.WriteNumber("width", width);
        writer.WriteNumber("height", height);
        writer.WriteEndObject();
        writer.WriteEndObject();
    });

    private static string StringMessage(string type, string value) => Write(writer =>
    {
        writer.WriteString("type", type);
        writer.WriteString("value", value);
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
