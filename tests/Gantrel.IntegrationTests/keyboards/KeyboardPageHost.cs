using System.Numerics;
using System.Text.Json;

namespace Gantrel.IntegrationTests.Keyboards;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Keyboards;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Services;
using Gantrel.Voice;
using Gantrel.Windowing;

/// <summary>
/// The web keyboard on a headless engine with its page in the real Chromium: the panel two units
/// ahead of a pointer at the origin, so that a test clicks keys through the scene's own event system
/// and reads what the keyboard raises.
/// </summary>
internal sealed class KeyboardPageHost : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    private readonly ManualPointerInput _pointer = new();

    public KeyboardPageHost(BrowserFixture browser, SystemLanguage language, SpeechRecognizerStatus speech = SpeechRecognizerStatus.Available)
    {
        PluginRegistry.Clear();
        HeadsetRuntime.Clear();
        // Daydream, so that the analytics' app name needs no Oculus runtime.
        Engine = EngineHost.CreateHeadless(new EngineOptions { SystemLanguage = language, LoadedDeviceName = "daydream" });
        Views = new RecordingPluginFactory(browser.Factory);
        PluginRegistry.WebViews = Views;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();

        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new SceneObject(AnalyticsTracker.ANALYTICS_CLIENT_OBJECT_NAME).AddComponent<SilentAnalyticsClient>();
        Speech.Status = speech;
        var messages = new Chrome.ChromeServices.RecordingMessageService();
        WindowingTemplates.Register();
        var windowManager = WindowingTemplates.InstantiateWindowManager(new SceneObject("Desktop").Transform, Vector3.Zero);
        var services = new SystemService(new AndroidInputService(), messages, new AndroidSettingsService(),
            new VoiceService(new AnalyticsTracker(), messages, Speech), windowManager);

        Keyboard = KeyboardTemplates.Instantiate().Default;
        Keyboard.InputReceived += (_, e) => Inputs.Add(e.Value);
        Keyboard.Init(new AppConfig(isDevEnvironment: false), services);
        Keyboard.SetPosition(new Vector3(0, 0, 2));
        Engine.EventSystem.InputModule = _pointer;
    }

    public EngineHost Engine { get; }

    public RecordingPluginFactory Views { get; }

    public ScriptedSpeechRecognizer Speech { get; } = new();

    public DefaultOnScreenKeyboardInput Keyboard { get; }

    public List<string> Inputs { get; } = new();

    private DesktopWebView Page => Views.Created.Single();

    /// <summary>Steps frames until the condition holds; fails with the description otherwise.</summary>
    public void WaitUntil(Func<bool> condition, string description)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting until {description}. Input so far: [{string.Join(", ", Inputs)}]");
            }
            Thread.Sleep(5);
            Engine.Step();
        }
    }

    public string Evaluate(string expression) => KeyboardPageScript.Evaluate(Page, expression);

    public string? KeyboardData(string name) =>
        JsonSerializer.Deserialize<string?>(Evaluate($"document.getElementById('keyboard')?.dataset.{name} ?? null"));

    /// <summary>Waits until the page is drawn in the given language (it was told so after announcing itself).</summary>
    public void WaitForLanguage(string code)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (true)
        {
            try
            {
                if (KeyboardData("language") == code)
                {
                    return;
                }
            }
            catch (InvalidOperationException) when (DateTime.UtcNow < deadline)
            {
                // The page is not there yet.
            }
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"The keyboard page never showed the language {code}.");
            }
            Thread.Sleep(20);
            Engine.Step();
        }
    }

    /// <summary>The keys on the page now, by what they type or their name, with their centres as page fractions.</summary>
    public Dictionary<string, Vector2> Keys() =>
        KeyboardPageScript.Keys(Page).ToDictionary(k => k.Key, k => k.Value.Centre);

    /// <summary>Presses and releases the pointer on the key, through the panel in the scene, as often as asked.</summary>
    public void Click(string key, int times = 1)
    {
        var keys = Keys();
        Assert.True(keys.TryGetValue(key, out var centre), $"The keyboard shows no key \"{key}\"; it has {string.Join(" ", keys.Keys)}.");
        // The panel faces the viewer: page point (x, y) is at world (1.4x - 0.7, -0.33y, 2).
        var target = new Vector3(1.4f * centre.X - 0.7f, -0.33f * centre.Y, 2);
        _pointer.Ray = new Ray(Vector3.Zero, target);
        for (var i = 0; i < times; i++)
        {
            _pointer.Pressed = true;
            Engine.Step();
            _pointer.Pressed = false;
            Engine.Step();
        }
    }

    /// <summary>Clicks a key that changes the page rather than typing, and waits until the change shows.</summary>
    public void Click(string key, string data, string expected)
    {
        Click(key);
        WaitUntil(() => KeyboardData(data) == expected, $"the keyboard's {data} became {expected} after \"{key}\"");
    }

    /// <summary>Clicks the keys in turn and waits until each one's input arrived.</summary>
    public void Type(params string[] keys)
    {
        foreach (var key in keys)
        {
            var before = Inputs.Count;
            Click(key);
            WaitUntil(() => Inputs.Count > before, $"the key \"{key}\" typed something");
        }
    }

    /// <summary>The page as the panel shows it, saved as a PNG for a person to look at.</summary>
    public string SavePicture(string name)
    {
        var texture = Keyboard.GetChild<DefaultOnScreenKeyboardView>().ViewportTexture.GetNativeTexturePtr();
        // Frames come when the page changes: give the last change (a key's flash ending) time to arrive.
        var settled = DateTime.UtcNow + TimeSpan.FromMilliseconds(400);
        WaitUntil(() => DateTime.UtcNow > settled && Engine.Textures.Current(texture) != null, "the page was drawn into the panel's texture");
        var frame = Engine.Textures.Current(texture)!;
        var path = Path.Combine(Path.GetTempPath(), "gantrel-keyboard-" + name + ".png");
        Png.Write(path, frame.Pixels, frame.Width, frame.Height);
        return path;
    }

    public void Dispose()
    {
        foreach (var view in Views.Created)
        {
            view.Destroy();
        }
        Engine.Dispose();
        PluginRegistry.Clear();
    }
}
