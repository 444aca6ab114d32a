using System.Text.Json;
using static Gantrel.Tests.Tabs.TabFixture;

namespace Gantrel.Tests.Tabs;

using Gantrel.Engine.Core;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.Tabs;
using Gantrel.Tests.WebView;

/// <summary>What pages may ask of their tab, and who may ask for the private services.</summary>
public sealed class PageServicesTests : IDisposable
{
    private readonly TabFixture _fixture = new();
    private readonly WebBrowserTab _tab;
    private readonly FakeWebViewPlugin _plugin;

    public PageServicesTests()
    {
        (_tab, _plugin) = _fixture.CreateTab();
    }

    public void Dispose() => _fixture.Dispose();

    private void AddVisit(string url) =>
        _fixture.History.AddEvent(new HistoryEvent { Type = HistoryEventType.UrlAction, UrlAction = new UrlAction(url, "T", null), TabId = "t", WindowId = "w" });

    /// <summary>
    /// Pairs each request with the name its refusal must quote. That name is the message type
    /// except in the last row, where it is "terminate app".
    /// </summary>
    public static TheoryData<string, string> PrivateRequests => new()
    {
        { """{"type":"HISTORY_EVENTS_REQUEST","responseId":"r1","search":"","page":0}""", "HISTORY_EVENTS_REQUEST" },
        { """{"type":"DELETE_ALL_HISTORY_EVENTS_REQUEST","responseId":"r1"}""", "DELETE_ALL_HISTORY_EVENTS_REQUEST" },
        { """{"type":"KEY_COMMANDS_REQUEST","responseId":"r1"}""", "KEY_COMMANDS_REQUEST" },
        { """{"type":"INPUT_DEVICES_REQUEST","responseId":"r1"}""", "INPUT_DEVICES_REQUEST" },
        { """{"type":"SET_ACTIVE_POINTER","value":"GAZE_POINTER"}""", "SET_ACTIVE_POINTER" },
        { """{"type":"HELP_PAGE_REQUEST"}""", "HELP_PAGE_REQUEST" },
        { """{"type":"APP_TERMINATION_REQUESTED"}""", "terminate app" },
    };

    [Theory]
    [MemberData(nameof(PrivateRequests))]
    public void AWebPageIsRefusedEveryPrivateServiceWithAWarningNamingItsUrl(string request, string apiName)
    {
        AddVisit("https://example.org/kept");
        var help = 0;
        _tab.ControlEventEmitted += (_, _) => help++;
        ReportUrl(_plugin, "https://evil.example/page?next=viewport://history");
        var before = _plugin.Calls.Count;

        PageSends(_plugin, request);

        var warning = Assert.Single(_fixture.Warnings, w => w.Contains("private API"));
        Assert.Contains("https://evil.example/page?next=viewport://history", warning);
        Assert.Contains($"\"{apiName}\"", warning);
        Assert.Equal(before, _plugin.Calls.Count);
        Assert.Equal(0, help);
        Assert.Equal(0, _fixture.Platform.QuitRequests);
        Assert.Contains(_fixture.StoredVisits(), v => v.UrlAction!.Url == "https://example.org/kept");
    }

    [Fact]
    public void AFloodOfRefusedRequestsLogsOneLinePerServiceWithoutAStackTrace()
    {
        ReportUrl(_plugin, "https://evil.example/");

        for (var i = 0; i < 2000; i++)
        {
            PageSends(_plugin, PrivateRequests.ElementAt(i % 2)[0]);
        }

        var lines = _fixture.Logged.Where(l => l.Message.Contains("evil.example")).Select(l => l.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        Assert.Empty(Answers(_plugin));
    }

    [Fact]
    public void TheHistoryPageGetsTheEventsForItsRequest()
    {
        AddVisit("https://example.org/one");
        AddVisit("https://example.org/two");
        ReportUrl(_plugin, "viewport://history");

        // Of the two visits only the second contains "two", so a single event has to come back.
        PageSends(_plugin, """{"type":"HISTORY_EVENTS_REQUEST","responseId":"r7","search":"two","page":0}""");

        var answer = Assert.Single(Answers(_plugin));
        Assert.Equal("r7", answer.GetProperty("responseId").GetString());
        var events = answer.GetProperty("value").EnumerateArray().ToList();
        // Inside the value the events keep their C# property names, such as UrlAction and Url,
        // while the surrounding message uses lower-case ones.
        Assert.Equal("https://example.org/two", Assert.Single(events).GetProperty("UrlAction").GetProperty("Url").GetString());
    }

    [Fact]
    public void TheHistoryPageIsShownAddressesAsTheAddressBarShowsThemAndTheStoreKeepsItsOwn()
    {
        AddVisit("http://user:secret@xn--bcher-kva.de/");
        AddVisit("http://xn--pple-43d.com/");
        ReportUrl(_plugin, "viewport://history");

        PageSends(_plugin, """{"type":"HISTORY_EVENTS_REQUEST","responseId":"r","search":"","page":0}""");

        var shown = Assert.Single(Answers(_plugin)).GetProperty("value").EnumerateArray()
            .Select(e => e.GetProperty("UrlAction").GetProperty("Url").GetString()).ToList();
        Assert.Equal(new[] { "http://bücher.de/", "http://xn--pple-43d.com/" }, shown.OrderBy(u => u, StringComparer.Ordinal));
        Assert.Contains(_fixture.StoredVisits(), v => v.UrlAction!.Url == "http://user:secret@xn--bcher-kva.de/");
    }

    [Fact]
    public void DeletingTheHistoryEmptiesItAndAnswersWithOnlyTheResponseId()
    {
        AddVisit("https://example.org/one");
        ReportUrl(_plugin, "viewport://history");

        PageSends(_plugin, """{"type":"DELETE_ALL_HISTORY_EVENTS_REQUEST","responseId":"r2"}""");

        Assert.Empty(_fixture.StoredVisits());
        // Compares the raw JSON, so an added value property, even a null one, would fail the test.
        Assert.Equal("""{"type":"","responseId":"r2"}""", Assert.Single(Answers(_plugin)).GetRawText());
    }

    [Fact]
    public void KeyCommandsAndInputDevicesAreAnsweredFromTheirCatalogues()
    {
        _fixture.Input.Init();
        ReportUrl(_plugin, "viewport://help");

        PageSends(_plugin, """{"type":"KEY_COMMANDS_REQUEST","responseId":"k"}""");
        PageSends(_plugin, """{"type":"INPUT_DEVICES_REQUEST","responseId":"d"}""");

        var answers = Answers(_plugin);
        var commands = answers[0].GetProperty("value").EnumerateArray().Select(c => c.GetProperty("name").GetString()).ToList();
        // Compares two sequences, so the page must get the commands in the order of the
        // definitions.
        Assert.Equal(_fixture.KeyCommands.GetDefinitions().Select(d => d.name), commands);
        Assert.Equal("k", answers[0].GetProperty("responseId").GetString());
        // With no device connected, the gaze pointer is still listed and active.
        Assert.Equal("""{"type":"","responseId":"d","value":{"connectedInputDevices":["GAZE_POINTER"],"activePointer":"GAZE_POINTER"}}""",
            answers[1].GetRawText());
    }

    [Fact]
    public void ABuiltInPageCanChooseThePointerQuitAndAskForHelp()
    {
        _fixture.Input.Init();
        // Connecting the controller makes it the active pointer, so choosing the gaze pointer
        // below is a real change.
        _fixture.Input.Controller.ReportConnection(true);
        Assert.Equal("CONTROLLER_POINTER", InputManager.ActivePointerType);
        var help = new List<ControlEventType>();
        _tab.ControlEventEmitted += (_, e) => help.Add(e.Value.Type);
        ReportUrl(_plugin, "viewport://home");

        PageSends(_plugin, """{"type":"SET_ACTIVE_POINTER","value":"GAZE_POINTER"}""");
        PageSends(_plugin, """{"type":"HELP_PAGE_REQUEST"}""");
        PageSends(_plugin, """{"type":"APP_TERMINATION_REQUESTED"}""");

        Assert.Equal("GAZE_POINTER", InputManager.ActivePointerType);
        // Three messages were sent but one event is expected: choosing a pointer and quitting
        // raise no control event.
        Assert.Equal(new[] { ControlEventType.Help }, help);
        Assert.Equal(1, _fixture.Platform.QuitRequests);
        // A keyboard is an input device but not a pointer, so even a built-in page gets an
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => PageSends(_plugin, """{"type":"SET_ACTIVE_POINTER","value":"HARDWARE_KEYBOARD"}"""));
    }

    [Fact]
    public void EveryPageMayReportItsFocusedElementAndItsVideo()
    {
        var rects = new List<Rect>();
        _tab.VideoRectChanged += (_, e) => rects.Add(e.Value);
        ReportUrl(_plugin, "https://example.org/");

        PageSends(_plugin, """{"type":"ACTIVE_ELEMENT_TYPE_CHANGED","value":"TEXT_INPUT"}""");
        Assert.True(_tab.IsActiveElementTextInput());
        // An empty value means that no text input has the focus any more.
        PageSends(_plugin, """{"type":"ACTIVE_ELEMENT_TYPE_CHANGED","value":""}""");
        Assert.False(_tab.IsActiveElementTextInput());

        var video = """{"type":"VIDEO_RECT_CHANGED","value":{"rect":{"x":0.25,"y":0.1,"width":0.5,"height":0.4}}}""";
        PageSends(_plugin, video);
        // The same rectangle a second time must not raise VideoRectChanged again; the list below
        // holds one entry.
        PageSends(_plugin, video);
        Assert.Equal(new[] { new Rect(0.25f, 0.1f, 0.5f, 0.4f) }, rects);
        Assert.Equal(new Rect(0.25f, 0.1f, 0.5f, 0.4f), _tab.VideoRect);
        // Warnings from the redirect check are let through, since RedirectRule logs one when a
        // URL, such as an empty previous one, cannot be read. Any other warning, a refusal among
        // them, fails the test.
        Assert.DoesNotContain(_fixture.Warnings, w => !w.StartsWith(RedirectRule.UNEXPECTED_EXCEPTION_MESSAGE, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"type":"SOMETHING_ELSE","responseId":"x"}""")]
    [InlineData("""{"responseId":"x"}""")]
    public void UnknownOrUntypedMessagesAreIgnored(string message)
    {
        // A built-in page sends the message, so the silence cannot be put down to missing rights.
        ReportUrl(_plugin, "viewport://history");
        var before = _plugin.Calls.Count;

        PageSends(_plugin, message);

        Assert.Equal(before, _plugin.Calls.Count);
    }

    [Fact]
    public void WhileGoingBackToABuiltInPageTheOldPageIsStillRefused()
    {
        ReportUrl(_plugin, "viewport://history");
        ReportUrl(_plugin, "https://evil.example/");

        // The tab shows the restored URL at once, but the browser still shows the web page.
        _tab.GoBack();
        Assert.Equal("viewport://history", _tab.State.Url);
        PageSends(_plugin, """{"type":"HISTORY_EVENTS_REQUEST","responseId":"r","search":"","page":0}""");
        Assert.Empty(Answers(_plugin));

        ReportUrl(_plugin, "viewport://history");
        PageSends(_plugin, """{"type":"HISTORY_EVENTS_REQUEST","responseId":"r","search":"","page":0}""");
        Assert.Single(Answers(_plugin));
    }

    [Fact]
    public void InADevelopmentBuildThePagesOfTheDevelopmentServerAreBuiltInPages()
    {
        using var fixture = new TabFixture(isDevEnvironment: true);
        var (_, plugin) = fixture.CreateTab();

        ReportUrl(plugin, "http://127.0.0.1:3000/#/history");
        PageSends(plugin, """{"type":"KEY_COMMANDS_REQUEST","responseId":"k"}""");
        Assert.Single(Answers(plugin));

        ReportUrl(plugin, "http://127.0.0.1:3001/#/history");
        PageSends(plugin, """{"type":"KEY_COMMANDS_REQUEST","responseId":"k"}""");
        Assert.Single(Answers(plugin));
    }

    [Fact]
    public void DeviceChangesAreSentOnlyToTabsShowingABuiltInPage()
    {
        // A second tab in the same fixture, so both could hear of the same device change.
        var (webTab, webPlugin) = _fixture.CreateTab();
        ReportUrl(_plugin, "viewport://home");
        ReportUrl(webPlugin, "https://example.org/");
        _fixture.Input.Init();

        _fixture.Input.Keyboard.PlugIn();

        var notice = Assert.Single(SentMessages(_plugin));
        Assert.Equal("INPUT_DEVICES_CHANGED", notice.GetProperty("type").GetString());
        // The notice is not a reply to a request, so its response id is empty.
        Assert.Equal("", notice.GetProperty("responseId").GetString());
        Assert.Contains("HARDWARE_KEYBOARD", notice.GetProperty("value").GetProperty("connectedInputDevices").EnumerateArray().Select(d => d.GetString()));
        Assert.Empty(SentMessages(webPlugin));
        // Keeps the web page's tab reachable up to here, so that its empty list cannot come from
        // the tab having been collected.
        GC.KeepAlive(webTab);
    }
}
