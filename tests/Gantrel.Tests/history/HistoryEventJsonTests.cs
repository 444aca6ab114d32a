/*
 * Pins the exact JSON text of a HistoryEvent: its key names, their order, and the empty values
 * written where nothing was set. The whole text is compared, so a renamed, reordered or dropped
 * key fails a test. The event is written alone and inside a response with a camel-case policy, and
 * is also read back from text that has an unknown key.
 */
using System.Text.Json;

namespace Gantrel.Tests.History;

using Gantrel.History;
using Gantrel.Shared;

public class HistoryEventJsonTests
{
    /// <summary>
    /// System.Text.Json leaves public fields out unless IncludeFields is set.
    /// </summary>
    private static readonly JsonSerializerOptions FieldOptions = new() { IncludeFields = true };

    public static TheoryData<string, HistoryEvent, string> Events() => new()
    {
        {
            "a stored visit",
            new HistoryEvent
            {
                Id = 12,
                TabId = "tab-1",
                Timestamp = 1_700_000_000_000,
                WindowId = "window-1",
                UrlAction = new UrlAction("https://a.example/?q=1", "A \"page\"", null),
            },
            """{"Id":12,"TabId":"tab-1","Timestamp":1700000000000,"Type":"","UrlAction":{"Url":"https://a.example/?q=1","Title":"A \u0022page\u0022","Type":""},"WindowId":"window-1"}"""
        },
        {
            "an event without a URL action or strings",
            new HistoryEvent(),
            """{"Id":0,"TabId":"","Timestamp":0,"Type":"","UrlAction":{"Url":"","Title":"","Type":""},"WindowId":""}"""
        },
        {
            "an event of another type",
            new HistoryEvent { Id = 3, Type = "BOOKMARK", Timestamp = 5000 },
            """{"Id":3,"TabId":"","Timestamp":5000,"Type":"BOOKMARK","UrlAction":{"Url":"","Title":"","Type":""},"WindowId":""}"""
        },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EveryKeyIsPresentInOrderAndMissingStringsAreEmpty(string description, HistoryEvent historyEvent, string expected)
    {
        // Compared with == so that the description can be shown on failure, which Assert.Equal has
        // no parameter for.
        Assert.True(expected == JsonSerializer.Serialize(historyEvent, FieldOptions), description);
    }

    [Fact]
    public void KeysStayTheFieldNamesInsideAResponseWhateverTheNamingPolicy()
    {
        // The policy would turn Id into id, so the capitals in the expected text show that it does
        // not reach the event's keys. The null entry must stay null and not become an empty event.
        var response = new Response { responseId = "r1", value = [new HistoryEvent { Id = 1, TabId = "t" }, null] };
        var options = new JsonSerializerOptions { IncludeFields = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

        var json = JsonSerializer.Serialize(response, options);

        Assert.Equal(
            """{"responseId":"r1","value":[{"Id":1,"TabId":"t","Timestamp":0,"Type":"","UrlAction":{"Url":"","Title":"","Type":""},"WindowId":""},null]}""",
            json);
    }

    [Fact]
    public void TheJsonReadsBackIntoTheSameEvent()
    {
        // Extra is unknown and holds a nested object and array, so the reader has to skip a whole
        // value and then carry on correctly with Type.
        var json = """{"Id":7,"TabId":"t","Timestamp":9000,"Extra":{"a":[1]},"Type":"","UrlAction":{"Url":"https://b.example/","Title":"B","Type":"LOAD"},"WindowId":"w"}""";

        var read = JsonSerializer.Deserialize<HistoryEvent>(json, FieldOptions)!;

        Assert.Equal((7, "t", 9000L, "", "w"), (read.Id, read.TabId, read.Timestamp, read.Type, read.WindowId));
        Assert.Equal(("https://b.example/", "B", "LOAD"), (read.UrlAction!.Url, read.UrlAction.Title, read.UrlAction.Type));
    }

    /// <summary>
    /// The field names are themselves keys in the expected text, so renaming one changes the JSON.
    /// </summary>
    private sealed class Response
    {
        public string? responseId;
        public List<HistoryEvent?> value = [];
    }
}
