/*
 * Builds the whole world a keyboard test needs and takes it down again. The constructor clears the
 * static registry, starts the engine, registers the fake plug-ins, and only then creates the scene
 * objects and services that use them. Tests call InitDefault, feed page messages in through
 * FromPage and read the answers back from the scripts the fake web view recorded. Much of the
 * set-up lives in static state, so one fixture must be disposed before the next is created.
 */
using System.Numerics;
using System.Text.Json;

namespace Gantrel.Tests.Keyboards;

using Gantrel.Chrome;
using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Keyboards;
using Gantrel.Platform;
using Gantrel.Services;
using Gantrel.Tests.App;
using Gantrel.Tests.Chrome;
using Gantrel.Tests.Input.Fakes;
using Gantrel.Tests.WebView;
using Gantrel.Voice;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// A headless engine with the keyboards' scene objects, a camera at the origin, fake plug-ins (web
/// views, textures, utilities, speech) and the system services the keyboards are given.
/// </summary>
internal sealed class KeyboardFixture : IDisposable
{
    /// <summary>
    /// SentToPage cuts off this prefix and the one character that closes the call: a script ending
    /// in {"type":"X"}) gives {"type":"X"}. A change to how messages are sent must be matched here,
    /// or the list comes out empty or is no longer JSON.
    /// </summary>
    private const string SendPrefix = "_HalvaneBridge.emit('messageReceived', ";

    public KeyboardFixture(SystemLanguage language = SystemLanguage.English, string device = "Oculus")
    {
        PluginRegistry.Clear();
        Engine = EngineHost.CreateHeadless(new EngineOptions { SystemLanguage = language, LoadedDeviceName = device });
        Log.WriteToConsole = false;
        // The event is static, so Dispose has to detach this handler; otherwise a later fixture's
        // messages would land in this one's list too.
        Log.MessageLogged += RecordLog;
        PluginRegistry.WebViews = WebViews;
        PluginRegistry.NativeTextures = new FakeNativeTextureCreator();
        PluginRegistry.Utils = Utils;

        Camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        (Default, Daydream) = KeyboardTemplates.Instantiate();

        // The product name stays the same whatever device is passed in, so a Daydream fixture
        // reports it as well.
        HeadsetRuntime.Current = new ProductNameRuntime();
        // The object carries the name AnalyticsTracker declares for its client, and exists before
        // the tracker is created on the next line.
        new SceneObject(AnalyticsTracker.ANALYTICS_CLIENT_OBJECT_NAME).AddComponent<FakeAnalyticsClient>();
        Voice = new VoiceService(new AnalyticsTracker(), Messages, Speech);
        WindowingTemplates.Register();
        var windowManager = WindowingTemplates.InstantiateWindowManager(new SceneObject("Desktop").Transform, Vector3.Zero);
        Settings = new AndroidSettingsService();
        SystemService = new SystemService(new AndroidInputService(), Messages, Settings, Voice, windowManager);
    }

    public EngineHost Engine { get; }

    public Camera Camera { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the factory already exists when it
    /// is put in the registry.
    /// </summary>
    public ScriptFailingPluginFactory WebViews { get; } = new();

    public FakePlatformUtils Utils { get; } = new();

    public FakeSpeechRecognizer Speech { get; } = new();

    public RecordingMessageService Messages { get; } = new();

    public List<string> DisplayedMessages => Messages.Displayed;

    public VoiceService Voice { get; }

    public AndroidSettingsService Settings { get; }

    public SystemService SystemService { get; }

    public AppConfig AppConfig { get; } = new(isDevEnvironment: false);

    public DefaultOnScreenKeyboardInput Default { get; }

    public AndroidDaydreamKeyboardInput Daydream { get; }

    public List<(LogLevel Level, string Message)> Logged { get; } = new();

    /// <summary>The default keyboard's plug-in web view (there is one once it was initialised).</summary>
    public FakeWebViewPlugin Page => WebViews.Created.Single();

    /// <summary>Initialises the default keyboard with a hover limiter whose period never ends.</summary>
    public DefaultOnScreenKeyboardInput InitDefault()
    {
        Default.UseHoverRateLimiter(new HoverRateLimiter(new ManualHoverTimer()));
        Default.Init(AppConfig, SystemService);
        return Default;
    }

    /// <summary>The page reports a message, as the plug-in would deliver it.</summary>
    public void FromPage(string json) => ((AndroidWebView)Default.WebView!).HandleMessage(json);

    /// <summary>
    /// Needs InitDefault first, because FromPage goes through the default keyboard's web view.
    /// </summary>
    public void PageIsReady() => FromPage("""{"type":"KEYBOARD_INITIALIZED"}""");

    /// <summary>The messages sent to the page so far, as JSON text.</summary>
    public List<string> SentToPage() => Page.Calls
        .Where(c => c.Name == "executeJavaScript")
        .Select(c => (string)c.Args[0])
        .Where(s => s.StartsWith(SendPrefix, StringComparison.Ordinal))
        .Select(s => s[SendPrefix.Length..^1])
        .ToList();

    /// <summary>
    /// In sending order; a message without a "type" property throws instead of being skipped.
    /// </summary>
    public List<string> SentTypes() => SentToPage().Select(m => JsonDocument.Parse(m).RootElement.GetProperty("type").GetString()!).ToList();

    public void Dispose()
    {
        InputManager.ResetForTests();
        // Detached before the engine is disposed, so whatever is logged during disposal is not
        // recorded.
        Log.MessageLogged -= RecordLog;
        Log.WriteToConsole = true;
        Engine.Dispose();
        PluginRegistry.Clear();
        HeadsetRuntime.Clear();
    }

    private sealed class ProductNameRuntime : IHeadsetRuntime
    {
        public string ProductName => "Oculus Go";
    }

    private void RecordLog(LogLevel level, string message) => Logged.Add((level, message));
}
