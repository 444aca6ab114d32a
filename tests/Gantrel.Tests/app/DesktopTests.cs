/*
 * Runs the desktop program on a DesktopRig and checks its start-up stages, permission wait,
 * windows, messages, quitting, voice input and history failure. A test usually builds a rig, calls
 * Start for the first frame, and then acts through keyboard input, plug-in messages or the
 * services. With the permission granted, Start alone brings up the first window; without it,
 * PermissionRequestCompletes must follow before there is a view to use. Results are read from the
 * rig's views, its Order list and the calls its fakes recorded.
 */
namespace Gantrel.Tests.App;

using Gantrel.Browser;
using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Services;
using Gantrel.Tests.Windowing;
using Gantrel.Voice;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>The program's start-up and the browser application over it.</summary>
public sealed class DesktopTests
{
    [Fact]
    public void Start_up_builds_the_system_services_then_the_browser_and_shows_the_first_window()
    {
        using var rig = new DesktopRig();

        rig.Start();

        // The system stage (analytics, recognizer), the input hub with its keyboards (the web keyboard's
        // page), the history, then the first window: its chrome's page and its tab's page.
        Assert.Equal(new[]
        {
            "analytics session", "speech recognizer", "keyboard detector", "web view", DesktopRig.HISTORY_FILE_SEEN,
            "Web Browser/New Window", "web view", "web view", "Web Browser/New Tab",
        }, rig.Order);
        var view = Assert.Single(rig.Views);
        Assert.Equal(1, view.TabManager.TabCount);
        Assert.Same(view, rig.WindowManager.ActiveWindow!.View);
    }

    [Fact]
    public void The_stages_build_what_the_next_needs()
    {
        using var rig = new DesktopRig();

        rig.Start();

        var deps = rig.Desktop.SystemDependencies!;
        Assert.Same(rig.WindowManager, deps.SystemService.WindowManager);
        // The program is seen on a flat screen: windows are kept parallel to it.
        Assert.Equal(WindowFacing.ImagePlane, rig.WindowManager.Facing);
        Assert.IsType<AndroidInputService>(deps.SystemService.Input);
        Assert.IsType<AndroidSettingsService>(deps.SystemService.Settings);
        Assert.IsType<AndroidSpeechRecognizer>(deps.SpeechRecognizer);
        Assert.IsType<OculusPlatform>(deps.Platform);
        Assert.NotNull(rig.Desktop.WebBrowserApp);
        Assert.True(File.Exists(rig.HistoryFile));
    }

    [Fact]
    public void Without_the_microphone_permission_the_browser_waits_for_the_answer()
    {
        using var rig = new DesktopRig(permissionGranted: false);

        rig.Start();
        // A second frame shows that the browser is really waiting for the answer and is not just
        // one frame late.
        rig.Engine.Step();

        Assert.Contains("requestPermission", rig.Speech!.Calls);
        Assert.Empty(rig.WindowManager.Windows);
        Assert.False(File.Exists(rig.HistoryFile));
        Assert.Null(rig.Desktop.WebBrowserApp);

        rig.PermissionRequestCompletes(granted: true);

        Assert.Single(rig.Views);
        Assert.True(File.Exists(rig.HistoryFile));
    }

    /// <summary>
    /// The end of the request is what lets the browser start, whatever the answer; the refusal
    /// shows only in the recognizer's status.
    /// </summary>
    [Fact]
    public void A_denied_permission_starts_the_browser_too()
    {
        using var rig = new DesktopRig(permissionGranted: false);
        rig.Start();

        rig.PermissionRequestCompletes(granted: false);

        Assert.Single(rig.Views);
        Assert.Equal(SpeechRecognizerStatus.InsufficientPermissions, rig.Desktop.SystemDependencies!.SpeechRecognizer.GetStatus());
    }

    [Fact]
    public void Pause_and_resume_before_the_browser_exists_are_ignored_and_afterwards_reach_every_page()
    {
        using var rig = new DesktopRig(permissionGranted: false);
        rig.Start();

        rig.Engine.SetPaused(true);
        rig.Engine.SetPaused(false);
        Assert.Empty(rig.WebViews.GlobalCalls);

        rig.PermissionRequestCompletes(granted: true);
        rig.Engine.SetPaused(true);
        rig.Engine.SetPaused(false);

        // Exactly one pair: the pause and resume from before the browser existed are not replayed
        // later.
        Assert.Equal(new[] { "globallyDisableViewUpdates", "globallyEnableViewUpdates" }, rig.WebViews.GlobalCalls);
    }

    [Fact]
    public void New_windows_come_on_request_and_the_last_window_is_never_closed()
    {
        using var rig = new DesktopRig();
        rig.Start();
        var first = rig.Views.Single();

        first.HandleKeyboardInput("cmd+n");
        // Views is read again here, as the list behind first was made before the new window
        // opened.
        var second = rig.Views[1];
        Assert.NotEqual(first.Id, second.Id);

        second.HandleKeyboardInput("cmd+w");
        Assert.Equal(new[] { first }, rig.Views);

        // The same keys that closed the second window now leave both the last window and its only
        // tab in place.
        first.HandleKeyboardInput("cmd+w");
        Assert.Equal(new[] { first }, rig.Views);
        Assert.Equal(1, first.TabManager.TabCount);
    }

    [Fact]
    public void The_message_service_is_connected_to_the_application_once()
    {
        using var rig = new DesktopRig();
        rig.Start();
        var messages = rig.SystemService.Messages;

        // Start-up has already connected the app, so this call is the second one and must throw.
        var error = Assert.Throws<InvalidOperationException>(() => messages.SetWebBrowserApp(rig.Desktop.WebBrowserApp!));

        Assert.Equal("The web browser app can only be set once.", error.Message);
        messages.DisplayMessage("still <b>here</b>");
        // The first tab plus the message's own tab, which shows that the refused call did not
        // break the connection.
        Assert.Equal(2, rig.Views.Single().TabManager.TabCount);
    }

    [Fact]
    public void A_message_needs_an_active_browser_window()
    {
        using var rig = new DesktopRig();
        rig.Start();
        var app = rig.Desktop.WebBrowserApp!;
        // Taken before the stranger is added, because reading Views with a foreign view in a
        // window would throw on the cast.
        var view = rig.Views.Single();
        var stranger = new FakeWindowView("stranger");
        rig.WindowManager.AddWindowForView(stranger);

        var error = Assert.Throws<InvalidOperationException>(() => app.DisplayMessage("hello"));
        Assert.Equal("Message couldn't be displayed, because the active window is not a web browser window", error.Message);
        // The refused message opened no tab; once the stranger is gone, the same call brings the
        // count to 2.
        Assert.Equal(1, view.TabManager.TabCount);

        rig.WindowManager.RemoveWindowForView(stranger);
        app.DisplayMessage("hello");
        Assert.Equal(2, view.TabManager.TabCount);
    }

    /// <summary>
    /// The device name is matched with its case, so "oculus" gets no confirmation.
    /// </summary>
    [Theory]
    [InlineData("Oculus", true)]
    [InlineData("daydream", false)]
    [InlineData("oculus", false)]
    public void Quit_asks_for_confirmation_only_on_Oculus(string device, bool confirmationShown)
    {
        using var rig = new DesktopRig(device);
        rig.Start();

        rig.Desktop.SystemDependencies!.Platform.Quit();

        var dialog = SceneObject.Find(QuitConfirmationDialog.OBJECT_NAME);
        // A dialog that does not exist counts as not shown, the same as an inactive one.
        Assert.Equal(confirmationShown, dialog?.ActiveSelf ?? false);
        Assert.False(rig.Engine.QuitRequested);
    }

    [Fact]
    public void Voice_input_goes_to_the_pages_text_field_or_else_to_the_address_bar()
    {
        using var rig = new DesktopRig();
        rig.Start();
        var view = rig.Views.Single();
        var voice = rig.SystemService.Voice;

        // Escape moves the focus to the tabs, so that the later move to the address bar can be
        // seen as the work of the dictation.
        view.HandleKeyboardInput("Escape");
        Assert.Same(view.TabManager, view.FocusedChild);
        voice.StartDictation();
        Assert.Same(view.BrowserChrome, view.FocusedChild);

        view.HandleKeyboardInput("Escape");
        // Web views are created in the order keyboard, chrome, tab, so the last one is the page in
        // the tab.
        var page = rig.WebViews.Created.Last();
        // Plays the page's report that a text field has the focus. With it, dictation leaves the
        // focus on the tabs instead of moving it to the address bar.
        SceneObject.Find(page.ObjectName)!.GetComponent<AndroidWebView>()!
            .HandleMessage("""{"type":"ACTIVE_ELEMENT_TYPE_CHANGED","value":"TEXT_INPUT"}""");
        voice.StartDictation();
        Assert.Same(view.TabManager, view.FocusedChild);
    }

    [Fact]
    public void Dictation_without_the_microphone_permission_explains_it_in_a_message_tab()
    {
        using var rig = new DesktopRig(permissionGranted: false);
        rig.Start();
        rig.PermissionRequestCompletes(granted: false);
        var view = rig.Views.Single();
        // Index 0 is the web keyboard's page and index 1 the window's chrome, where the voice
        // button's request comes from.
        var chrome = SceneObject.Find(rig.WebViews.Created[1].ObjectName)!.GetComponent<AndroidWebView>()!;

        chrome.HandleMessage("""{"type":"VOICE_RECOGNITION_START_REQUESTED"}""");

        Assert.Equal(2, view.TabManager.TabCount);
        // Single also requires that the message tab loaded exactly one address.
        var loaded = (string)rig.WebViews.Created.Last().Calls.Single(c => c.Name == "loadUrl").Args[0];
        Assert.StartsWith("viewport://message?message=", loaded);
        // The text travels inside the address, so it is compared in its escaped form.
        Assert.Contains(AddressBarUrl.Escape("grant the app permission to access the microphone"), loaded);
    }

    [Fact]
    public void A_root_without_the_window_manager_builds_nothing()
    {
        using var rig = new DesktopRig();
        // Must come before Start, because the root component looks for the window manager in the
        // first frame.
        rig.WindowManager.SceneObject.SetActive(false);

        rig.Start();

        Assert.Null(rig.Desktop.SystemDependencies);
        Assert.DoesNotContain("speech recognizer", rig.Order);
    }

    [Fact]
    public void A_history_file_that_cannot_be_opened_leaves_the_browser_running_and_says_so_in_the_window()
    {
        using var rig = new DesktopRig();
        // A folder at the file's own path makes opening the database fail. It has to exist before
        // Start, which is when the history is opened.
        Directory.CreateDirectory(rig.HistoryFile);

        rig.Start();

        var view = rig.Views.Single();
        // The ordinary first tab plus the notice, whose text is found in the second tab's Type.
        Assert.Equal(2, view.TabManager.TabCount);
        Assert.StartsWith(Gantrel.App.HistoryNotice.HEADING, view.TabManager.Tabs[1].Type, StringComparison.Ordinal);
        Assert.Contains("a folder stands in its place", view.TabManager.Tabs[1].Type, StringComparison.Ordinal);
    }
}
