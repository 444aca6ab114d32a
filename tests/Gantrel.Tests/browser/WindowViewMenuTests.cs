/*
 * Checks the drop-down menu of a browser window: which entries it offers in a given state, and
 * what choosing one does. A choice travels as the chrome's ADDRESS_BAR_DROPDOWN_OPTION_SELECTED
 * message carrying the entry's full label, and OfferedOptions gives the entries on offer
 * afterwards. Each test builds its own BrowserFixture, since the device, the controller and the
 * installed keyboard are fixed when the fixture is made. One theory covers the combinations of
 * keyboard and pointer states; the other tests follow single choices to the window manager,
 * settings, input or page they act on.
 */
namespace Gantrel.Tests.Browser;

using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Windowing;

public sealed class WindowViewMenuTests
{
    /// <summary>
    /// All the entries in menu order, including those that exclude each other. The labels are also
    /// the keys the chrome sends back, so a changed label has to change here and wherever a test
    /// selects it.
    /// </summary>
    private static readonly string[] MenuOrder =
    {
        "New Window (Ctrl N)", "View History (Ctrl H)", "Downloads", "Find Text (Ctrl F)", "Zoom In (Ctrl +)", "Zoom Out (Ctrl -)",
        "Move Closer (Ctrl Shift +)", "Move Farther (Ctrl Shift -)", "Curved Windows", "Flat Windows", "Instructions / Shortcuts", "Site Permissions", "Show Keyboard",
        "Hide Keyboard", "Use Gaze Pointer", "Use Controller", "Use Default Keyboard", "Use Daydream Keyboard",
    };

    /// <summary>
    /// Three cases suffice because the gaze pointer is the only choice without a controller; which
    /// pointer is active matters only once one is connected.
    /// </summary>
    public enum Pointer
    {
        /// <summary>
        /// Nothing to switch to, so neither pointer entry is offered.
        /// </summary>
        NoController,
        ControllerActive,
        GazeActiveWithController,
    }

    /// <summary>
    /// Whether there is a choice of keyboard at all and, if so, which one is chosen. The menu
    /// offers only the other one.
    /// </summary>
    public enum DaydreamKeyboard
    {
        /// <summary>
        /// Runs on another device with no Daydream keyboard, so both keyboard entries are left out.
        /// </summary>
        NotInstalled,
        InstalledDefaultChosen,
        InstalledDaydreamChosen,
    }

    /// <summary>
    /// Crosses 2 keyboard visibilities, 3 pointer states and 3 keyboard states into 18 cases. A
    /// value added to either enum gets its cases automatically, but the switches in the test would
    /// treat it like their last case until it has an arm of its own.
    /// </summary>
    public static TheoryData<bool, Pointer, DaydreamKeyboard> Combinations()
    {
        var data = new TheoryData<bool, Pointer, DaydreamKeyboard>();
        foreach (var visible in new[] { false, true })
        {
            foreach (var pointer in Enum.GetValues<Pointer>())
            {
                foreach (var keyboard in Enum.GetValues<DaydreamKeyboard>())
                {
                    data.Add(visible, pointer, keyboard);
                }
            }
        }
        return data;
    }

    /// <summary>
    /// Sets up the state, then works out the expected menu by taking away what is in force or not
    /// available. For example, with the keyboard hidden, a controller active and no Daydream
    /// keyboard, five entries go (Hide Keyboard, Flat Windows, Use Controller and both keyboard
    /// choices), and 13 of the 18 remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Combinations))]
    public void The_menu_leaves_out_what_is_already_in_force(bool keyboardVisible, Pointer pointer, DaydreamKeyboard daydream)
    {
        using var browser = new BrowserFixture(
            controllerConnected: pointer != Pointer.NoController,
            device: daydream == DaydreamKeyboard.NotInstalled ? "Oculus" : "daydream",
            daydreamKeyboardInstalled: daydream != DaydreamKeyboard.NotInstalled);
        // Only this case needs a switch, because a connected controller is the active pointer from
        // the start.
        if (pointer == Pointer.GazeActiveWithController)
        {
            InputManager.SetPointer(InputDeviceType.GAZE_POINTER);
        }
        if (keyboardVisible)
        {
            browser.OnScreenKeyboard.Show();
        }
        // The other installed case leaves the setting untouched, and so relies on the default
        // keyboard being chosen at first.
        if (daydream == DaydreamKeyboard.InstalledDaydreamChosen)
        {
            browser.Settings.UseDaydreamKeyboardWhenAvailable = true;
        }

        var view = browser.Start();
        // Makes the view send its menu again, so that the options read below reflect the state set
        // up above.
        view.HandleInputDevicesChanged();

        // A visible keyboard cannot be shown again, nor a hidden one hidden. Nothing here curves
        // the windows, so the flat entry is left out in each case.
        var left = new List<string> { keyboardVisible ? "Show Keyboard" : "Hide Keyboard", "Flat Windows" };
        // With no controller both entries go; otherwise just the one for the pointer in use.
        left.AddRange(pointer switch
        {
            Pointer.NoController => new[] { "Use Gaze Pointer", "Use Controller" },
            Pointer.ControllerActive => new[] { "Use Controller" },
            _ => new[] { "Use Gaze Pointer" },
        });
        // The same rule as for pointers: both entries go when there is no choice, otherwise the
        // one already chosen.
        left.AddRange(daydream switch
        {
            DaydreamKeyboard.NotInstalled => new[] { "Use Default Keyboard", "Use Daydream Keyboard" },
            DaydreamKeyboard.InstalledDefaultChosen => new[] { "Use Default Keyboard" },
            _ => new[] { "Use Daydream Keyboard" },
        });
        // Except keeps the order of MenuOrder and the comparison is in sequence, so an entry in
        // the wrong place fails as surely as a missing one.
        Assert.Equal(MenuOrder.Except(left), browser.OfferedOptions(view));
    }

    [Fact]
    public void Showing_and_hiding_the_keyboard_changes_the_menu_at_once()
    {
        using var browser = new BrowserFixture();
        var view = browser.Start();

        // No HandleInputDevicesChanged follows, so the menu has to be updated by the change of the
        // keyboard itself.
        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Show Keyboard");
        Assert.True(browser.OnScreenKeyboard.IsVisible);
        Assert.Contains("Hide Keyboard", browser.OfferedOptions(view));
        Assert.DoesNotContain("Show Keyboard", browser.OfferedOptions(view));

        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Hide Keyboard");
        Assert.False(browser.OnScreenKeyboard.IsVisible);
        Assert.Contains("Show Keyboard", browser.OfferedOptions(view));
    }

    [Fact]
    public void Curved_windows_from_one_windows_menu_curve_every_window_and_the_menu_then_offers_flat_ones()
    {
        using var browser = new BrowserFixture();
        var first = browser.Start();
        // The new window becomes the active one. Curving is then chosen from the first window's
        // menu, which shows that the choice reaches windows other than the one it came from.
        browser.ChromeSends(first, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "New Window (Ctrl N)");

        browser.ChromeSends(first, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Curved Windows");

        Assert.True(browser.WindowManager.CurvedWindows);
        Assert.Equal(2, browser.WindowManager.Windows.Count);
        // A window counts as curved when a CurvedSurface is found for its transform.
        Assert.All(browser.WindowManager.Windows, w => Assert.NotNull(CurvedSurface.Of(w.Transform)));
        Assert.Contains("Flat Windows", browser.OfferedOptions(first));
        Assert.DoesNotContain("Curved Windows", browser.OfferedOptions(first));

        browser.ChromeSends(first, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Flat Windows");
        Assert.False(browser.WindowManager.CurvedWindows);
        Assert.Contains("Curved Windows", browser.OfferedOptions(first));
    }

    [Fact]
    public void Choosing_a_pointer_switches_to_it_and_offers_the_other()
    {
        using var browser = new BrowserFixture(controllerConnected: true);
        var view = browser.Start();
        // The controller has to be the starting pointer, or choosing the gaze pointer next would
        // change nothing and prove nothing.
        Assert.Equal(InputDeviceType.CONTROLLER_POINTER, InputManager.ActivePointerType);

        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Use Gaze Pointer");
        Assert.Equal(InputDeviceType.GAZE_POINTER, InputManager.ActivePointerType);
        Assert.Contains("Use Controller", browser.OfferedOptions(view));
        Assert.DoesNotContain("Use Gaze Pointer", browser.OfferedOptions(view));

        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Use Controller");
        Assert.Equal(InputDeviceType.CONTROLLER_POINTER, InputManager.ActivePointerType);
        Assert.Contains("Use Gaze Pointer", browser.OfferedOptions(view));
    }

    [Fact]
    public void Choosing_a_keyboard_keeps_the_choice_and_offers_the_other()
    {
        // Both arguments are needed: on a device without the Daydream keyboard neither entry would
        // be offered.
        using var browser = new BrowserFixture(device: "daydream", daydreamKeyboardInstalled: true);
        var view = browser.Start();

        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Use Daydream Keyboard");
        // The choice is kept in the settings, and the menu offers the opposite of what is stored
        // there.
        Assert.True(browser.Settings.UseDaydreamKeyboardWhenAvailable);
        Assert.Contains("Use Default Keyboard", browser.OfferedOptions(view));
        Assert.DoesNotContain("Use Daydream Keyboard", browser.OfferedOptions(view));

        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Use Default Keyboard");
        Assert.False(browser.Settings.UseDaydreamKeyboardWhenAvailable);
        Assert.Contains("Use Daydream Keyboard", browser.OfferedOptions(view));
    }

    [Fact]
    public void Menu_entries_that_keep_the_menu_open_are_the_distance_ones()
    {
        using var browser = new BrowserFixture();
        var view = browser.Start();

        // Where keeps the menu's order, so the comparison also expects Move Closer before Move
        // Farther.
        var kept = view.CurrentDropdownOptions.Where(o => o.keepMenuOpenAfterSelection).Select(o => o.name);

        // A zoom entry closes the menu, so that the page is seen at its new size.
        Assert.Equal(new[] { "Move Closer (Ctrl Shift +)", "Move Farther (Ctrl Shift -)" }, kept);
    }

    [Fact]
    public void New_window_opens_a_second_window_with_its_own_id()
    {
        using var browser = new BrowserFixture();
        var first = browser.Start();

        browser.ChromeSends(first, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "New Window (Ctrl N)");

        Assert.Equal(2, browser.Views.Count);
        var second = browser.Views[1];
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(1, second.TabManager.TabCount);
        Assert.Equal(1, first.TabManager.TabCount);
        // The new window takes the activity at once, while the first keeps its own single tab.
        Assert.Same(second, browser.WindowManager.ActiveWindow!.View);
    }

    [Theory]
    [InlineData("View History (Ctrl H)", "viewport://history", "History/View")]
    [InlineData("Instructions / Shortcuts", "viewport://help", "Help/View")]
    public void Built_in_pages_open_in_a_tab_that_takes_the_focus(string label, string url, string analyticsEvent)
    {
        using var browser = new BrowserFixture();
        var view = browser.Start();

        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", label);

        Assert.Equal(2, view.TabManager.TabCount);
        Assert.Equal(url, browser.ActiveTabPage(view).Calls.Single(c => c.Name == "loadUrl").Args[0]);
        Assert.Same(view.TabManager, view.FocusedChild);
        // Checked before the second choice, so exactly one event is expected for the first
        // opening.
        Assert.Equal(new[] { analyticsEvent }, browser.Analytics.Events);

        // A second time the same tab comes back.
        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", label);
        // The built-in page is found again among the open tabs: the count stays at 2 and does not
        // become 3.
        Assert.Equal(2, view.TabManager.TabCount);
    }

    [Theory]
    [InlineData("Zoom In (Ctrl +)", "zoomIn")]
    [InlineData("Zoom Out (Ctrl -)", "zoomOut")]
    public void Zoom_entries_zoom_the_active_page(string label, string call)
    {
        using var browser = new BrowserFixture();
        var view = browser.Start();

        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", label);

        // The whole list is compared, so the zoom must be the only call on record for the page.
        // This also requires that starting the fixture leaves no recorded calls behind.
        Assert.Equal(new[] { call }, browser.ActiveTabPage(view).Calls.Select(c => c.Name));
    }

    /// <summary>
    /// The direction is the sign of the change in radius: -1 brings the windows one step nearer, 1
    /// moves them one step away. The radius belongs to the window manager, which is why one entry
    /// moves every window.
    /// </summary>
    [Theory]
    [InlineData("Move Closer (Ctrl Shift +)", -1)]
    [InlineData("Move Farther (Ctrl Shift -)", 1)]
    public void Distance_entries_move_every_window(string label, int direction)
    {
        using var browser = new BrowserFixture();
        var view = browser.Start();
        var before = browser.WindowManager.GuideRadius;

        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", label);

        // Compared to five decimal places, so that rounding in the addition does not fail the
        // test.
        Assert.Equal(before + direction * WindowManager.WINDOW_POSITION_GUIDE_RADIUS_STEP_SIZE, browser.WindowManager.GuideRadius, 5);
    }

    [Fact]
    public void Find_text_opens_the_find_bar()
    {
        using var browser = new BrowserFixture();
        var view = browser.Start();

        browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Find Text (Ctrl F)");

        // Opening the find bar is left to the chrome: this one message is all the view sends.
        Assert.Equal(new[] { "SHOW_FIND_TEXT_VIEW" }, browser.SentTypes(view));
    }

    [Fact]
    public void An_unknown_entry_is_an_error_that_names_it()
    {
        using var browser = new BrowserFixture();
        var view = browser.Start();

        // "Zoom In" lacks the " (Ctrl +)" of the real label, which shows that labels are matched
        // whole and not by their beginning. ThrowsAny accepts any exception type, so the message
        // is what the test pins down.
        var error = Assert.ThrowsAny<Exception>(() => browser.ChromeSends(view, "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED", "Zoom In"));

        Assert.Equal("Unrecognized menu dropdown option selected: Zoom In", error.Message);
    }
}
