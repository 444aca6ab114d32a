/*
 * Gives web view tests a headless engine and fake plug-ins, registered in the static
 * PluginRegistry, and collects log messages in Logged. Registry and Log outlive a test, so Dispose
 * undoes what the constructor set; an override has to call it.
 */
namespace Gantrel.Tests.WebView;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.WebView;

/// <summary>A fresh headless engine with recording fakes registered as the plug-in.</summary>
public abstract class WebViewTestBase : IDisposable
{
    protected WebViewTestBase()
    {
        // Cleared first so that nothing registered earlier is found. The fakes already exist here,
        // because property initialisers run before the constructor body.
        PluginRegistry.Clear();
        Engine = EngineHost.CreateHeadless();
        PluginRegistry.WebViews = WebViews;
        PluginRegistry.NativeTextures = NativeTextures;
        Log.WriteToConsole = false;
        Log.MessageLogged += RecordLog;
    }

    protected EngineHost Engine { get; }

    protected FakeWebViewPluginFactory WebViews { get; } = new();

    protected FakeNativeTextureCreator NativeTextures { get; } = new();

    protected List<(LogLevel Level, string Message)> Logged { get; } = new();

    /// <summary>A web view initialised on a 1.4 × 0.33 view (770 × 181 pixels), with its plug-in object.</summary>
    protected (AndroidWebView View, FakeWebViewPlugin Plugin) CreateWebView(float width = 1.4f, float height = 0.33f)
    {
        var view = (AndroidWebView)WebViewFactory.GetInstance();
        view.Init(new ViewportTexture(), width, height);
        // Single throws if the test has created more than one plug-in object, so call this once
        // per test.
        return (view, WebViews.Created.Single());
    }

    public virtual void Dispose()
    {
        Log.MessageLogged -= RecordLog;
        Log.WriteToConsole = true;
        Engine.Dispose();
        PluginRegistry.Clear();
    }

    private void RecordLog(LogLevel level, string message) => Logged.Add((level, message));
}
