using System.Text.Json;

namespace Gantrel.IntegrationTests.Support;

using Gantrel.Engine.Core;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// A headless engine with one plug-in web view whose callbacks are recorded, and the waiting helpers
/// the tests use: the engine steps frames (so callbacks are delivered) until a condition holds.
/// </summary>
public sealed class WebViewHarness : IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(15);

    private readonly bool _ownsEngine;

    /// <param name="engine">an engine another harness made, to run two views side by side</param>
    public WebViewHarness(IWebViewPluginFactory factory, int width = 800, int height = 600, bool videoLayer = false, EngineHost? engine = null)
    {
        _ownsEngine = engine == null;
        Engine = engine ?? EngineHost.CreateHeadless();
        ObjectName = "AndroidWebView-" + Guid.NewGuid();
        var obj = new SceneObject(ObjectName);
        Recorder = obj.AddComponent<CallbackRecorder>();
        Texture = Engine.Textures.Create(1100, 1100);
        VideoTexture = videoLayer ? Engine.Textures.Create(1100, 1100) : 0;
        View = factory.Create(ObjectName, Texture, width, height, VideoTexture);
    }

    public EngineHost Engine { get; }

    public string ObjectName { get; }

    public CallbackRecorder Recorder { get; }

    public int Texture { get; }

    public int VideoTexture { get; }

    public IWebViewPlugin View { get; }

    internal DesktopWebView Desktop => (DesktopWebView)View;

    /// <summary>Steps frames until the condition holds; fails the test with the description otherwise.</summary>
    public void WaitUntil(Func<bool> condition, string description, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultWait);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException(
                    $"Timed out waiting until {description}. Callbacks so far:\n{string.Join("\n", Recorder.Calls.Select(c => $"  {c.Method}({Shorten(c.Argument)})"))}");
            }
            Thread.Sleep(5);
            Engine.Step();
        }
    }

    /// <summary>Loads the address and waits until the load finished or failed; returns whether it finished.</summary>
    public bool Load(string url)
    {
        var finished = Count(nameof(CallbackRecorder.HandleLoadFinished));
        var failed = Count(nameof(CallbackRecorder.HandleLoadFailed));
        View.LoadUrl(url);
        WaitUntil(() => Count(nameof(CallbackRecorder.HandleLoadFinished)) > finished || Count(nameof(CallbackRecorder.HandleLoadFailed)) > failed,
            $"{url} finished or failed loading");
        return Count(nameof(CallbackRecorder.HandleLoadFinished)) > finished;
    }

    public int Count(string method) => Recorder.Calls.Count(c => c.Method == method);

    /// <summary>Evaluates an expression in the page's own world and returns its value as JSON text.</summary>
    public string Evaluate(string expression) => PageScript.Evaluate(Desktop, expression);

    public T Evaluate<T>(string expression) => JsonSerializer.Deserialize<T>(Evaluate(expression))!;

    /// <summary>Waits until the page's own expression is true.</summary>
    public void WaitForPage(string expression, string? description = null) =>
        WaitUntil(() => Evaluate($"!!({expression})") == "true", description ?? expression);

    /// <summary>The messages of the given type that reached HandleMessage, as parsed JSON.</summary>
    public IEnumerable<JsonElement> MessagesOfType(string type) =>
        Recorder.Messages.Select(m => JsonDocument.Parse(m).RootElement)
            .Where(m => m.TryGetProperty("type", out var t) && t.GetString() == type);

    public void Dispose()
    {
        View.Destroy();
        if (_ownsEngine)
        {
            Engine.Dispose();
        }
    }

    private static string Shorten(string text) => text.Length > 200 ? text[..200] + "…" : text;
}
