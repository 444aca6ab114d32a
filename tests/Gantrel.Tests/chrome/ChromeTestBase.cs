using System.Numerics;
using System.Text.Json;

namespace Gantrel.Tests.Chrome;

using Gantrel.Chrome;
using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Services;
using Gantrel.Tests.App;
using Gantrel.Tests.Voice;
using Gantrel.Tests.WebView;
using Gantrel.Voice;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// A chrome on the headless engine over a recording plug-in web view, with real system services
/// around a fake speech recognizer. Messages to the page are read back from the scripts the web view
/// runs; messages from the page are delivered as the plug-in would deliver them.
/// </summary>
public abstract class ChromeTestBase : WebViewTestBase
{
    private const string SEND_PREFIX = "_HalvaneBridge.emit('messageReceived', ";

    protected ChromeTestBase()
    {
        HeadsetRuntime.Current = new NamedHeadset();
        Analytics = FakeAnalyticsClient.Instantiate();
        var windowManagerObject = new SceneObject("WindowManager");
        // Never started: these tests need the manager only as a member of the bundle.
        windowManagerObject.SetActive(false);
        Voice = new VoiceService(new AnalyticsTracker(), Messages, Recognizer);
        SystemService = new SystemService(new AndroidInputService(), Messages, new AndroidSettingsService(), Voice,
            windowManagerObject.AddComponent<WindowManager>());
        AppConfig = new AppConfig(isDevEnvironment: false);
        ViewportUi = new ViewportUi(AppConfig);
    }

    protected FakeAnalyticsClient Analytics { get; }

    protected FakeSpeechRecognizer Recognizer { get; } = new();

    protected RecordingMessageService Messages { get; } = new();

    protected List<string> DisplayedMessages => Messages.Displayed;

    protected VoiceService Voice { get; }

    protected SystemService SystemService { get; }

    protected AppConfig AppConfig { get; }

    protected ViewportUi ViewportUi { get; }

    protected ManualTimerChrome Chrome { get; private set; } = null!;

    protected FakeWebViewPlugin Page { get; private set; } = null!;

    /// <summary>A chrome of the given size, initialised; its page has not announced itself yet.</summary>
    protected ManualTimerChrome CreateChrome(float width = 1, float height = 1)
    {
        Chrome = BrowserChromeTemplates.Instantiate<ManualTimerChrome>(null);
        Chrome.Init(width, height, AppConfig, SystemService, ViewportUi);
        Page = WebViews.Created.Last();
        return Chrome;
    }

    /// <summary>Every message sent to the page so far, as JSON text, in sending order.</summary>
    protected List<string> Sent() => Page.Calls
        .Where(c => c.Name == "executeJavaScript" && ((string)c.Args[0]).StartsWith(SEND_PREFIX, StringComparison.Ordinal))
        .Select(c => ((string)c.Args[0])[SEND_PREFIX.Length..^1])
        .ToList();

    protected List<string> SentTypes() => Sent().Select(m => JsonDocument.Parse(m).RootElement.GetProperty("type").GetString()!).ToList();

    protected string LastSent() => Sent().Last();

    /// <summary>The page sends a message, as the plug-in delivers it.</summary>
    protected void Receive(string json) => ((AndroidWebView)Chrome.WebView!).HandleMessage(json);

    protected void Receive(string type, string value) =>
        Receive(JsonSerializer.Serialize(new { type, value }));

    protected void ReceiveType(string type) => Receive(JsonSerializer.Serialize(new { type }));

    protected void PageBecomesReady() => ReceiveType(BrowserChromeMessageType.BROWSER_CHROME_INITIALIZED);

    /// <summary>The page reports its viewport's edges as fractions of the page.</summary>
    protected void ReceiveViewportEdges(float top, float right, float bottom, float left) =>
        Receive(JsonSerializer.Serialize(new { type = BrowserChromeMessageType.VIEWPORT_RECT_CHANGED, top, right, bottom, left }));

    /// <summary>The world position of a point given as fractions of the chrome page (y downwards).</summary>
    protected Vector3 WorldPointOfPage(float x, float y) => Chrome.Transform.TransformPoint(new Vector3(x, -y, 0));

    protected void Clear() => Page.Calls.Clear();

    public override void Dispose()
    {
        InputManager.ResetForTests();
        HeadsetRuntime.Clear();
        base.Dispose();
    }

    private sealed class NamedHeadset : IHeadsetRuntime
    {
        public string ProductName => "Oculus Go";
    }
}
