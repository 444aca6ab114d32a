namespace Gantrel.Tests.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Input;
using Gantrel.Tests.App;
using Gantrel.Tests.WebView;
using Gantrel.WebView;

/// <summary>
/// Keys pressed on the hardware keyboard, from the engine's key state through the input manager, the
/// window manager, the window view and the tab, to the page's web view.
/// </summary>
public sealed class HardwareKeysToPageTests : IDisposable
{
    private readonly DesktopRig _rig = new DesktopRig().Start();
    private readonly FakeWebViewPlugin _page;

    public HardwareKeysToPageTests()
    {
        var view = _rig.Views.Single();
        _page = _rig.WebViews.Created.Last();
        var chrome = SceneObject.Find(_rig.WebViews.Created[1].ObjectName)!.GetComponent<AndroidWebView>()!;
        chrome.HandleMessage("""{"type":"VIEWPORT_FOCUS_REQUESTED"}""");
        Assert.Same(view.TabManager, view.FocusedChild);
    }

    public void Dispose() => _rig.Dispose();

    public static TheoryData<KeyCode[], string, string[]> Presses => new()
    {
        // Keys that scroll a page or move the caret in a field.
        { new[] { KeyCode.End }, "", new[] { "End" } },
        { new[] { KeyCode.Home }, "", new[] { "Home" } },
        { new[] { KeyCode.PageDown }, "", new[] { "PageDown" } },
        { new[] { KeyCode.PageUp }, "", new[] { "PageUp" } },
        { new[] { KeyCode.DownArrow }, "", new[] { "ArrowDown" } },
        { new[] { KeyCode.Space }, " ", new[] { " " } },
        // Typed letters, a capital with Shift, and Ctrl chords that are not the browser's.
        { new[] { KeyCode.A }, "a", new[] { "a" } },
        { new[] { KeyCode.LeftShift, KeyCode.A }, "A", new[] { "A" } },
        { new[] { KeyCode.LeftControl, KeyCode.B }, "", new[] { "cmd+b" } },
        { new[] { KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.Z }, "", new[] { "cmd+shift+z" } },
        { new[] { KeyCode.Delete }, "", new[] { "Delete" } },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void EachPressReachesThePageOnce(KeyCode[] keys, string typed, string[] expected)
    {
        Press(keys, typed);

        Assert.Equal(expected, KeyboardInputs());
    }

    [Fact]
    public void BrowserShortcutsStayWithTheBrowser()
    {
        Press(new[] { KeyCode.LeftControl, KeyCode.T }, "");

        Assert.Empty(KeyboardInputs());
        Assert.Equal(2, _rig.Views.Single().TabManager.TabCount);
    }

    [Fact]
    public void ACharacterOfAnotherLayoutReachesThePageWithTheKeyThatTypedIt()
    {
        // A German keyboard: "z" on the key of the US "y", and "Z" with Shift; a French "a" on the US "q".
        Press(new[] { KeyCode.Y }, "z", KeyCode.Y);
        Press(new[] { KeyCode.LeftShift, KeyCode.Y }, "Z", KeyCode.Y);
        Press(new[] { KeyCode.Q }, "a", KeyCode.Q);
        // Typed text whose key the engine could not tell.
        Press(Array.Empty<KeyCode>(), "é");

        Assert.Equal(
            new (string, PageKey?)[]
            {
                ("z", new PageKey("z", "KeyY", 90, false, "z")),
                ("Z", new PageKey("Z", "KeyY", 90, true, "Z")),
                ("a", new PageKey("a", "KeyQ", 65, false, "a")),
                ("é", null),
            },
            _page.TypedKeys);
        // Once handed on, the key is stated no more.
        Assert.Null(TypedKeys.For("z"));
    }

    private void Press(KeyCode[] keys, string typed, KeyCode typingKey = KeyCode.None)
    {
        foreach (var key in keys)
        {
            _rig.Engine.Input.Enqueue(InputEvent.Down(key));
        }
        foreach (var c in typed)
        {
            _rig.Engine.Input.Enqueue(InputEvent.Typed(c, typingKey));
        }
        _rig.Engine.Step();
        foreach (var key in keys)
        {
            _rig.Engine.Input.Enqueue(InputEvent.Up(key));
        }
        _rig.Engine.Step();
        _rig.Engine.Step();
    }

    private List<string> KeyboardInputs() =>
        _page.Calls.Where(c => c.Name == "handleKeyboardInput").Select(c => (string)c.Args[0]).ToList();
}
