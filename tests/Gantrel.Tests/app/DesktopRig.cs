/*
 * Sets up, drives and tears down the desktop scene for tests. The constructor registers the fakes
 * and builds the scene, Start runs the first engine step, and the tests then read the state
 * through the properties. The rig registers itself as the web view factory so that it can log a
 * creation before handing it to the fake factory. The plug-in factories and the analytics client
 * report to Note, which keeps the shared Order list. The registries are static, so a rig must be
 * disposed before another is used.
 */
namespace Gantrel.Tests.App;

using Gantrel.App;
using Gantrel.Browser;
using Gantrel.Core;
using Gantrel.Desktop;
using Gantrel.Engine.Core;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Services;
using Gantrel.Tests.Input.Fakes;
using Gantrel.Tests.Keyboards;
using Gantrel.Tests.Voice;
using Gantrel.Tests.WebView;
using Gantrel.Windowing;

/// <summary>
/// The desktop program's scene on the headless engine, built by the program's own composition, with
/// fakes registered where the plug-ins would be. <see cref="Order"/> records, in the order they
/// happened, the analytics session, the creation of each plug-in object and the first moment the
/// history file exists.
/// </summary>
internal sealed class DesktopRig : IDisposable, IWebViewPluginFactory
{
    public const string HISTORY_FILE_SEEN = "history file";

    /// <summary>
    /// A fresh name for each rig, so that no history file is carried over from another test.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "gantrel-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopRig(string device = "Oculus", bool permissionGranted = true)
    {
        Engine = EngineHost.CreateHeadless(new EngineOptions { LoadedDeviceName = device, PersistentDataPath = _dataFolder });
        Log.WriteToConsole = false;
        PluginRegistry.Clear();
        PluginRegistry.WebViews = this;
        PluginRegistry.NativeTextures = new FakeNativeTextureCreator();
        PluginRegistry.Utils = new FakePlatformUtils();
        // The note is written when the factory is called, not when it is registered, so Order
        // shows the moment of creation.
        PluginRegistry.KeyboardDetectors = () =>
        {
            Note("keyboard detector");
            return new FakeKeyboardDetectorPlugin();
        };
        PluginRegistry.SpeechRecognizers = name =>
        {
            Note("speech recognizer");
            Speech = new FakeSpeechRecognizerPlugin(name) { PermissionGranted = permissionGranted };
            return Speech;
        };
        // The object takes the tracker's own constant as its name. Rig is set before the first
        // step, as the client's methods dereference it.
        new SceneObject(AnalyticsTracker.ANALYTICS_CLIENT_OBJECT_NAME).AddComponent<OrderedAnalyticsClient>().Rig = this;

        Desktop = DesktopComposition.BuildScene(new DesktopOptions { DeviceName = device }, "https://search.example", new KeyboardDetectorOptions());
    }

    public EngineHost Engine { get; }

    /// <summary>The rig's persistent data folder, deleted with the rig.</summary>
    public string DataFolder => _dataFolder;

    public Desktop Desktop { get; }

    public FakeWebViewPluginFactory WebViews { get; } = new();

    public FakeSpeechRecognizerPlugin? Speech { get; private set; }

    public List<string> Order { get; } = new();

    public string HistoryFile => Path.Combine(_dataFolder, WebBrowserDatabase.DATABASE_NAME);

    public WindowManager WindowManager => Desktop.GetChild<WindowManager>();

    /// <summary>
    /// Built anew on each read, so it follows windows as they open and close. The cast throws while
    /// a window holds another kind of view.
    /// </summary>
    public List<WebBrowserWindowView> Views => WindowManager.Windows.Select(w => (WebBrowserWindowView)w.View!).ToList();

    /// <summary>
    /// Usable only once the system stage has been built by Start; before that SystemDependencies is
    /// null.
    /// </summary>
    public SystemService SystemService => Desktop.SystemDependencies!.SystemService;

    /// <summary>The first frame: the root component starts.</summary>
    public DesktopRig Start()
    {
        Engine.Step();
        return this;
    }

    /// <summary>The plug-in reports that the permission request has ended, as it does through the engine.</summary>
    public void PermissionRequestCompletes(bool granted)
    {
        // Needs the recognizer, so Start must have run. The answer is stored before the message
        // goes out, so that whoever handles the message reads the new value, and the step then
        // lets the engine act on it.
        Speech!.PermissionGranted = granted;
        MainThread.SendMessage("SpeechRecognizer", "HandlePermissionRequestComplete", "");
        Engine.Step();
    }

    public IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
    {
        Note("web view");
        return WebViews.Create(objectName, textureHandle, widthPx, heightPx, videoLayerTextureHandle);
    }

    public void GloballyEnableViewUpdates() => WebViews.GloballyEnableViewUpdates();

    public void GloballyDisableViewUpdates() => WebViews.GloballyDisableViewUpdates();

    /// <summary>
    /// The engine goes first, while the registries it was built with are still filled; the folder
    /// goes last, once the engine no longer runs.
    /// </summary>
    public void Dispose()
    {
        Engine.Dispose();
        InputManager.ResetForTests();
        HeadsetRuntime.Clear();
        PluginRegistry.Clear();
        Log.WriteToConsole = true;
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Looks for the history file before adding the new entry, so the marker lands between the last
    /// event without the file and the first one with it. It is added at most once. The file's
    /// appearance is noticed only at the next event, not at the moment itself.
    /// </summary>
    private void Note(string what)
    {
        if (!Order.Contains(HISTORY_FILE_SEEN) && File.Exists(HistoryFile))
        {
            Order.Add(HISTORY_FILE_SEEN);
        }
        Order.Add(what);
    }

    private sealed class OrderedAnalyticsClient : Component, IAnalyticsClient
    {
        public DesktopRig? Rig { get; set; }

        public string AppName { get; set; } = "";

        public string AppVersion { get; set; } = "";

        public void StartSession() => Rig!.Note("analytics session");

        /// <summary>
        /// Label and value are dropped, so an entry reads like "Web Browser/New Tab".
        /// </summary>
        public void LogEvent(string category, string action, string label, long value) => Rig!.Note($"{category}/{action}");
    }
}
