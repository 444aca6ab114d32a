/*
 * Checks what an AndroidWebView sends to its plug-in object through the stages of its life: made
 * by GetInstance, bound to a plug-in view by Init, used, then disposed. CreateWebView and WebViews
 * come from the base class; the assertions read the Calls that the fake plug-in recorded. Theories
 * name an operation as text and look it up in Operations, because attribute arguments cannot hold
 * delegates. Sizes reach the plug-in as pixels, at 550 to the unit.
 */
using System.Numerics;

namespace Gantrel.Tests.WebView;

using Gantrel.Engine.Core;
using Gantrel.Engine.Scheduling;
using Gantrel.Shared;
using Gantrel.WebView;

public sealed class AndroidWebViewPluginCallTests : WebViewTestBase
{
    // Operations by name, so that the tables below can say which plug-in call each one makes.
    private static readonly Dictionary<string, Action<AndroidWebView>> Operations = new()
    {
        ["LoadUrl"] = v => v.LoadUrl("https://example.org/"),
        ["Reload"] = v => v.Reload(),
        ["ExecuteJavaScript"] = v => v.ExecuteJavaScript("1 + 1"),
        ["SendMessage"] = v => v.SendMessage("{\"type\":\"X\"}"),
        ["RespondToMessage"] = v => v.RespondToMessage("{\"type\":\"\",\"responseId\":\"r\"}"),
        ["NavigateToUrl"] = v => v.NavigateToUrl(new UrlAction("https://example.org/", "Example", UrlActionType.Load)),
        ["Click"] = v => v.Click(new Vector2(0.5f, 0.5f)),
        ["MovePointer"] = v => v.MovePointer(new Vector2(0.5f, 0.5f)),
        ["Resize"] = v => v.Resize(2f, 1f),
        ["HandleKeyboardInput"] = v => v.HandleKeyboardInput("cmd+a"),
        ["Blur"] = v => v.Blur(),
        ["Focus"] = v => v.Focus(),
        ["FindNext"] = v => v.FindNext("needle", (_, _) => { }),
        ["FindPrevious"] = v => v.FindPrevious("needle", (_, _) => { }),
        ["ClearFindMatches"] = v => v.ClearFindMatches(),
        ["DisableViewUpdates"] = v => v.DisableViewUpdates(),
        ["EnableViewUpdates"] = v => v.EnableViewUpdates(),
        ["ZoomIn"] = v => v.ZoomIn(),
        ["ZoomOut"] = v => v.ZoomOut(),
    };

    /// <summary>
    /// GetInstance only builds the component. The plug-in view is made by Init, so Created must
    /// still be empty, and Init later replaces the name WebView with a unique one.
    /// </summary>
    [Fact]
    public void GetInstanceMakesAnUninitialisedWebViewOnItsOwnObject()
    {
        var view = WebViewFactory.GetInstance();

        var component = Assert.IsType<AndroidWebView>(view);
        Assert.Equal("WebView", component.SceneObject.Name);
        Assert.Empty(WebViews.Created);
        Assert.False(component.IsDisposed);
    }

    /// <summary>
    /// Two views are initialised so that their names can be compared. Messages find their scene
    /// object by name, so a shared name would leave it unclear which view is meant.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InitCreatesThePluginViewAddressedToAUniqueObjectName(bool withVideoLayer)
    {
        var texture = new ViewportTexture();
        var videoLayer = new ViewportTexture();
        var first = (AndroidWebView)WebViewFactory.GetInstance();
        var second = (AndroidWebView)WebViewFactory.GetInstance();

        if (withVideoLayer)
        {
            first.Init(texture, 1.4f, 0.33f, videoLayer);
        }
        else
        {
            first.Init(texture, 1.4f, 0.33f);
        }
        second.Init(new ViewportTexture(), 1f, 1f);

        var plugin = WebViews.Created[0];
        Assert.Matches("^AndroidWebView-[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.SceneObject.Name);
        Assert.Equal(first.SceneObject.Name, plugin.ObjectName);
        Assert.NotEqual(first.SceneObject.Name, second.SceneObject.Name);
        Assert.Same(first.SceneObject, SceneObject.Find(plugin.ObjectName));
        Assert.Equal(texture.GetNativeTexturePtr(), plugin.TextureHandle);
        // 1.4 × 550 = 770, and 0.33 × 550 = 181.5 is cut to 181.
        Assert.Equal((770, 181), (plugin.WidthPx, plugin.HeightPx));
        Assert.Equal(withVideoLayer ? videoLayer.GetNativeTexturePtr() : 0, plugin.VideoLayerTextureHandle);
        // The size travels as a creation argument, so Init must not send a resize as well.
        Assert.Empty(plugin.Calls);
    }

    /// <summary>
    /// CreateWebView has already run Init, so this is the second one. It must throw before it
    /// reaches the factory, which therefore still holds a single plug-in view.
    /// </summary>
    [Fact]
    public void InitIsRefusedOnceTheViewHasAPage()
    {
        var (view, _) = CreateWebView();

        var error = Assert.Throws<InvalidOperationException>(() => view.Init(new ViewportTexture(), 1f, 1f));

        Assert.Contains("already initialised", error.Message);
        Assert.Single(WebViews.Created);
    }

    /// <summary>
    /// Assert.Throws wants exactly InvalidOperationException, so a NullReferenceException from the
    /// missing plug-in, or the derived ObjectDisposedException, would fail the test.
    /// </summary>
    [Theory]
    [InlineData("LoadUrl")]
    [InlineData("Click")]
    [InlineData("FindNext")]
    [InlineData("ZoomIn")]
    public void OperationsBeforeInitSayThatInitComesFirst(string operation)
    {
        var view = (AndroidWebView)WebViewFactory.GetInstance();

        var error = Assert.Throws<InvalidOperationException>(() => Operations[operation](view));

        Assert.Contains("call Init first", error.Message);
    }

    /// <summary>
    /// Inline values after the second fill args, and a row without them gives an empty array.
    /// Assert.Single also proves that no further call goes out.
    /// </summary>
    [Theory]
    [InlineData("LoadUrl", "loadUrl", "https://example.org/")]
    [InlineData("Reload", "reload")]
    [InlineData("ExecuteJavaScript", "executeJavaScript", "1 + 1")]
    [InlineData("HandleKeyboardInput", "handleKeyboardInput", "cmd+a")]
    [InlineData("Blur", "blur")]
    [InlineData("FindNext", "findNext", "needle")]
    [InlineData("FindPrevious", "findPrevious", "needle")]
    [InlineData("ClearFindMatches", "clearFindMatches")]
    [InlineData("DisableViewUpdates", "disableViewUpdates")]
    [InlineData("EnableViewUpdates", "enableViewUpdates")]
    [InlineData("ZoomIn", "zoomIn")]
    [InlineData("ZoomOut", "zoomOut")]
    public void OperationsMakeTheirPluginCall(string operation, string pluginCall, params object[] args)
    {
        var (view, plugin) = CreateWebView();

        Operations[operation](view);

        var call = Assert.Single(plugin.Calls);
        Assert.Equal(pluginCall, call.Name);
        Assert.Equal(args, call.Args);
    }

    [Fact]
    public void FocusMakesNoPluginCall()
    {
        var (view, plugin) = CreateWebView();

        view.Focus();

        Assert.Empty(plugin.Calls);
    }

    /// <summary>
    /// A position is a fraction of the page, multiplied by its pixel size without clamping. The
    /// factor is the truncated size: 0.5 × 181 gives 90.5, where 181.5 would give 90.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 385f, 90.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 770f, 181f)]
    [InlineData(-1f, -1f, -770f, -181f)] // the pointer left the page: left of and above it
    [InlineData(0.1f, 0.9f, 77f, 162.9f)]
    public void PointerPositionsArePixelsOfThePage(float x, float y, float pixelX, float pixelY)
    {
        var (view, plugin) = CreateWebView(1.4f, 0.33f);

        view.Click(new Vector2(x, y));
        view.MovePointer(new Vector2(x, y));

        Assert.Equal(new[] { new PluginCall("click", new object[] { pixelX, pixelY }), new PluginCall("moveMouse", new object[] { pixelX, pixelY }) },
            plugin.Calls, PluginCallComparer.Instance);
    }

    /// <summary>
    /// Each side is multiplied by 550 and cut towards zero: 0.45 gives 247.5 and so 247, and 0.001
    /// gives 0.55 and so 0, which is still sent. The first row pins single precision: 1.4f lies
    /// just below 1.4, and only rounding the product to a float restores 770 before the cut.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0.33f, 770, 181)] // 769.99… in double precision
    [InlineData(1f, 1f, 550, 550)]
    [InlineData(2f, 0.001f, 1100, 0)]
    [InlineData(0.7f, 0.45f, 385, 247)]
    public void ResizeSendsTheTruncatedPixelSize(float width, float height, int widthPx, int heightPx)
    {
        // Starts at 275 by 275, which no row repeats, since a resize to the current size sends
        // nothing.
        var (view, plugin) = CreateWebView(0.5f, 0.5f);

        view.Resize(width, height);

        var call = Assert.Single(plugin.Calls);
        Assert.Equal(new PluginCall("resize", new object[] { widthPx, heightPx }), call, PluginCallComparer.Instance);
    }

    [Fact]
    public void ResizeToTheCurrentSizeMakesNoCallAndTheNewSizeSetsThePointerScale()
    {
        var (view, plugin) = CreateWebView(1.4f, 0.33f);

        view.Resize(1.4f, 0.33f);
        Assert.Empty(plugin.Calls);

        // The height becomes 0.66 × 550 = 363 and is sent once; the repeat is not. The click at
        // (1, 1) must then give 363, where the size from Init would give 181.
        view.Resize(1.4f, 0.66f);
        view.Resize(1.4f, 0.66f);
        view.Click(new Vector2(1f, 1f));

        Assert.Equal(new[] { "resize(770, 363)", "click(770, 363)" }, plugin.Calls.Select(c => c.ToString()));
    }

    /// <summary>
    /// Together with the next theory this covers every entry of Operations: these return quietly
    /// after Dispose, the others throw. A new operation belongs in one of the two lists.
    /// </summary>
    [Theory]
    [InlineData("LoadUrl")]
    [InlineData("Reload")]
    [InlineData("ExecuteJavaScript")]
    [InlineData("SendMessage")]
    [InlineData("RespondToMessage")]
    [InlineData("NavigateToUrl")]
    [InlineData("Click")]
    [InlineData("MovePointer")]
    [InlineData("Resize")]
    [InlineData("HandleKeyboardInput")]
    [InlineData("Blur")]
    [InlineData("Focus")]
    public void OperationsAfterDisposeDoNothing(string operation)
    {
        var (view, plugin) = CreateWebView();
        view.Dispose();
        // Dispose itself recorded destroy, so the list is emptied to leave only what the operation
        // adds.
        plugin.Calls.Clear();

        Operations[operation](view);

        Assert.Empty(plugin.Calls);
    }

    [Theory]
    [InlineData("FindNext")]
    [InlineData("FindPrevious")]
    [InlineData("ClearFindMatches")]
    [InlineData("DisableViewUpdates")]
    [InlineData("EnableViewUpdates")]
    [InlineData("ZoomIn")]
    [InlineData("ZoomOut")]
    public void UnguardedOperationsAfterDisposeFailClearly(string operation)
    {
        var (view, plugin) = CreateWebView();
        view.Dispose();
        plugin.Calls.Clear();

        Assert.Throws<ObjectDisposedException>(() => Operations[operation](view));
        Assert.Empty(plugin.Calls);
    }

    /// <summary>
    /// The scene object outlives the view, so messages sent to its name can still arrive after
    /// disposal, as the next test shows.
    /// </summary>
    [Fact]
    public void DisposeDestroysThePluginViewOnceAndLeavesTheSceneObject()
    {
        var (view, plugin) = CreateWebView();

        view.Dispose();
        view.Dispose();

        Assert.True(view.IsDisposed);
        Assert.Equal(new[] { "destroy" }, plugin.Calls.Select(c => c.Name));
        Assert.False(view.SceneObject.IsDestroyed);
    }

    [Fact]
    public void VideoPlayRequestsArePassedBackUnlessDisposed()
    {
        var (view, plugin) = CreateWebView();

        MainThread.SendMessage(view.SceneObject.Name, "HandleInitialVideoPlayRequest", "video-context-7");
        // Stepping here gives the first message its turn while the view is still live.
        Engine.Step();
        view.Dispose();
        // The object still answers to its name, so it is the disposed view that must ignore this
        // request; nothing may follow destroy.
        MainThread.SendMessage(view.SceneObject.Name, "HandleInitialVideoPlayRequest", "video-context-8");
        Engine.Step();

        Assert.Equal(new[] { "createVideoPlayerAndPlay(video-context-7)", "destroy()" }, plugin.Calls.Select(c => c.ToString()));
    }

    /// <summary>
    /// The switches belong to no single view, so none is created and the calls are read from the
    /// factory.
    /// </summary>
    [Fact]
    public void TheGlobalSwitchesReachThePluginClass()
    {
        WebViewFactory.GloballyDisableViewUpdates();
        WebViewFactory.GloballyEnableViewUpdates();

        Assert.Equal(new[] { "globallyDisableViewUpdates", "globallyEnableViewUpdates" }, WebViews.GlobalCalls);
    }

    /// <summary>Compares calls by name and exact argument values (floats bit for bit).</summary>
    private sealed class PluginCallComparer : IEqualityComparer<PluginCall>
    {
        public static readonly PluginCallComparer Instance = new();

        /// <summary>
        /// The equality generated for a record compares the Args arrays by reference, so equal
        /// calls with separate arrays would differ. SequenceEqual compares the boxed values, where
        /// the type counts too: an int 770 does not equal a float 770.
        /// </summary>
        public bool Equals(PluginCall? a, PluginCall? b) =>
            a != null && b != null && a.Name == b.Name && a.Args.SequenceEqual(b.Args);

        /// <summary>
        /// Equal calls share a name, so hashing it alone is consistent with Equals; hashing the
        /// array would go by reference and break that.
        /// </summary>
        public int GetHashCode(PluginCall call) => call.Name.GetHashCode();
    }
}
