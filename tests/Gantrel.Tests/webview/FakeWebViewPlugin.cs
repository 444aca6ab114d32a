/*
 * Stands in for the plug-in's web view and keeps a log of the calls made to it. The interface
 * methods pass a name and their arguments to Record, which builds a PluginCall, lets FailCall
 * reject it, adds it to Calls and then raises Called. No call has any other effect on the fake's
 * state, except that keyboard input is also noted in TypedKeys. Tests read the log afterwards, or
 * clear it to look at a later stage alone.
 */
namespace Gantrel.Tests.WebView;

using Gantrel.Input;
using Gantrel.Platform;

/// <summary>One call into a plug-in web view: the plug-in's method name and its arguments.</summary>
public sealed record PluginCall(string Name, object[] Args)
{
    /// <summary>
    /// Replaces the record's generated text, which would show the array's type name and not its
    /// contents. A call reads as resize(770, 363), or destroy() without arguments.
    /// </summary>
    public override string ToString() => $"{Name}({string.Join(", ", Args)})";
}

/// <summary>Records every call a web view makes into its plug-in object.</summary>
public sealed class FakeWebViewPlugin : IWebViewPlugin
{
    public FakeWebViewPlugin(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
    {
        ObjectName = objectName;
        TextureHandle = textureHandle;
        WidthPx = widthPx;
        HeightPx = heightPx;
        VideoLayerTextureHandle = videoLayerTextureHandle;
    }

    public string ObjectName { get; }

    public int TextureHandle { get; }

    /// <summary>
    /// The size given at creation; a later Resize is only logged and does not change it.
    /// </summary>
    public int WidthPx { get; }

    public int HeightPx { get; }

    public int VideoLayerTextureHandle { get; }

    public List<PluginCall> Calls { get; } = new();

    /// <summary>Calls for which this is true throw, as a page that went away would.</summary>
    public Func<PluginCall, bool>? FailCall { get; set; }

    /// <summary>Raised for every call recorded, so a test can interleave them with other events.</summary>
    public event Action<PluginCall>? Called;

    public void LoadUrl(string url) => Record("loadUrl", url);

    public void Reload() => Record("reload");

    public void ExecuteJavaScript(string script) => Record("executeJavaScript", script);

    /// <summary>For each keyboard input, the key the keyboard stated for it while handing it on.</summary>
    public List<(string Input, PageKey? Key)> TypedKeys { get; } = new();

    public void HandleKeyboardInput(string key)
    {
        // The key is looked up during the call, as it is stated only while the input is handed on.
        // It is noted before Record, so it stays in the list even if FailCall then throws. The
        // full name is needed because the property TypedKeys hides the class of that name.
        TypedKeys.Add((key, Gantrel.Input.TypedKeys.For(key)));
        Record("handleKeyboardInput", key);
    }

    public void Blur() => Record("blur");

    public void ZoomIn() => Record("zoomIn");

    public void ZoomOut() => Record("zoomOut");

    public void ResetZoom() => Record("resetZoom");

    public void ClickInBackground(float x, float y) => Record("clickInBackground", x, y);

    public void PressPointer(float x, float y) => Record("pressPointer", x, y);

    public void DragPointer(float x, float y) => Record("dragPointer", x, y);

    public void ReleasePointer(float x, float y) => Record("releasePointer", x, y);

    public void ShowOpenedWindow(string windowId) => Record("showOpenedWindow", windowId);

    public void AllowPopupsFrom(string site) => Record("allowPopupsFrom", site);

    public void RequestContextMenu(float x, float y) => Record("requestContextMenu", x, y);

    public void Click(float x, float y) => Record("click", x, y);

    public void MoveMouse(float x, float y) => Record("moveMouse", x, y);

    public void Wheel(float x, float y, float deltaX, float deltaY) => Record("wheel", x, y, deltaX, deltaY);

    public void Resize(int widthPx, int heightPx) => Record("resize", widthPx, heightPx);

    /// <summary>
    /// Logged as density, whereas the other calls use their method's name in camel case.
    /// </summary>
    public void SetPixelDensity(float density) => Record("density", density);

    public void FindNext(string text) => Record("findNext", text);

    public void FindPrevious(string text) => Record("findPrevious", text);

    public void ClearFindMatches() => Record("clearFindMatches");

    public void EnableViewUpdates() => Record("enableViewUpdates");

    public void DisableViewUpdates() => Record("disableViewUpdates");

    public void CreateVideoPlayerAndPlay(string context) => Record("createVideoPlayerAndPlay", context);

    public void Destroy() => Record("destroy");

    private void Record(string name, params object[] args)
    {
        var call = new PluginCall(name, args);
        // The check comes before the call is logged, so a failed call is missing from Calls and
        // raises no Called event.
        if (FailCall?.Invoke(call) == true)
        {
            throw new InvalidOperationException($"The page is gone: {call}.");
        }
        Calls.Add(call);
        // Raised after the call is added, so a handler finds it as the last entry of Calls.
        Called?.Invoke(call);
    }
}
