namespace Gantrel.Browser;

using Gantrel.Chrome;
using Gantrel.Input;
using Gantrel.Services;

/// <summary>
/// The window's menu: its entries in menu order, which of them make sense at the moment (not the
/// keyboard, pointer and keyboard choice already in force), and what each does when chosen.
/// </summary>
internal sealed class WindowViewMenu
{
    private readonly InputService _input;
    private readonly Func<AndroidSettingsService> _settings;
    private readonly List<AddressBarDropdownOption> _allOptions = new();
    private readonly Dictionary<string, Action> _actions = new(StringComparer.Ordinal);

    private readonly AddressBarDropdownOption _showKeyboard;
    private readonly AddressBarDropdownOption _hideKeyboard;
    private readonly AddressBarDropdownOption _switchToGazePointer;
    private readonly AddressBarDropdownOption _switchToController;
    private readonly AddressBarDropdownOption _switchToDefaultOnScreenKeyboard;
    private readonly AddressBarDropdownOption _switchToDaydreamKeyboard;
    private readonly AddressBarDropdownOption _curvedWindows;
    private readonly AddressBarDropdownOption _flatWindows;
    private readonly Func<bool> _windowsAreCurved;

    /// <param name="keyCommands">names the shortcuts shown beside the entries</param>
    /// <param name="input">the keyboard's visibility and the platform keyboard's availability</param>
    /// <param name="settings">the keyboard choice</param>
    /// <param name="actions">what the entries that act on the window do</param>
    public WindowViewMenu(WebBrowserKeyCommandManager keyCommands, InputService input, Func<AndroidSettingsService> settings, WindowViewMenuActions actions)
    {
        ArgumentNullException.ThrowIfNull(keyCommands);
        ArgumentNullException.ThrowIfNull(actions);
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));

        string Named(string keyCommandName)
        {
            var definition = keyCommands.GetDefinition(keyCommandName);
            return string.Format("{0} ({1})", definition.name, definition.displayShortcut);
        }
        string WithShortcut(string format, string keyCommandName) =>
            string.Format(format, keyCommands.GetDefinition(keyCommandName).displayShortcut);

        Add(new AddressBarDropdownOption(Named("New Window")), actions.NewWindow);
        Add(new AddressBarDropdownOption(Named("View History")), actions.ViewHistory);
        Add(new AddressBarDropdownOption("Downloads"), actions.Downloads);
        Add(new AddressBarDropdownOption(Named("Find Text")), actions.FindText);
        // The menu closes, so that the page is seen at its new size; the chrome shows the level for a moment.
        Add(new AddressBarDropdownOption(WithShortcut("Zoom In ({0})", "Zoom In")), actions.ZoomIn);
        Add(new AddressBarDropdownOption(WithShortcut("Zoom Out ({0})", "Zoom Out")), actions.ZoomOut);
        Add(new AddressBarDropdownOption(WithShortcut("Move Closer ({0})", "Move Windows Closer"), true), actions.MoveCloser);
        Add(new AddressBarDropdownOption(WithShortcut("Move Farther ({0})", "Move Windows Farther"), true), actions.MoveFarther);
        _curvedWindows = Add(new AddressBarDropdownOption("Curved Windows"), () => ToggleCurvedWindows(actions));
        _flatWindows = Add(new AddressBarDropdownOption("Flat Windows"), () => ToggleCurvedWindows(actions));
        _windowsAreCurved = actions.WindowsAreCurved;
        Add(new AddressBarDropdownOption("Instructions / Shortcuts"), actions.Help);
        Add(new AddressBarDropdownOption("Site Permissions"), actions.SitePermissions);
        _showKeyboard = Add(new AddressBarDropdownOption("Show Keyboard"), _input.ShowOnScreenKeyboard);
        _hideKeyboard = Add(new AddressBarDropdownOption("Hide Keyboard"), _input.HideOnScreenKeyboard);
        _switchToGazePointer = Add(new AddressBarDropdownOption("Use Gaze Pointer"), () => SetPointer(InputDeviceType.GAZE_POINTER));
        _switchToController = Add(new AddressBarDropdownOption("Use Controller"), () => SetPointer(InputDeviceType.CONTROLLER_POINTER));
        _switchToDefaultOnScreenKeyboard = Add(new AddressBarDropdownOption("Use Default Keyboard"), () => UseDaydreamKeyboard(false));
        _switchToDaydreamKeyboard = Add(new AddressBarDropdownOption("Use Daydream Keyboard"), () => UseDaydreamKeyboard(true));
    }

    /// <summary>Raised when the entries on offer change because of a choice made in the menu.</summary>
    public event EventHandler? OptionsChanged;

    /// <summary>The entries offered at the moment, in menu order.</summary>
    public IReadOnlyList<AddressBarDropdownOption> CurrentOptions { get; private set; } = Array.Empty<AddressBarDropdownOption>();

    /// <summary>Works out the entries on offer now.</summary>
    public IReadOnlyList<AddressBarDropdownOption> Refresh()
    {
        var options = new List<AddressBarDropdownOption>(_allOptions);
        options.Remove(_input.OnScreenKeyboardIsVisible ? _showKeyboard : _hideKeyboard);
        options.Remove(_windowsAreCurved() ? _curvedWindows : _flatWindows);

        if (InputManager.ConnectedInputDevices.Contains(InputDeviceType.CONTROLLER_POINTER))
        {
            options.Remove(InputManager.ActivePointerType == InputDeviceType.CONTROLLER_POINTER ? _switchToController : _switchToGazePointer);
        }
        else
        {
            options.Remove(_switchToController);
            options.Remove(_switchToGazePointer);
        }

        if (_input is AndroidInputService { DaydreamKeyboardIsAvailable: true })
        {
            options.Remove(_settings().UseDaydreamKeyboardWhenAvailable ? _switchToDaydreamKeyboard : _switchToDefaultOnScreenKeyboard);
        }
        else
        {
            options.Remove(_switchToDefaultOnScreenKeyboard);
            options.Remove(_switchToDaydreamKeyboard);
        }

        CurrentOptions = options;
        return options;
    }

    /// <summary>Carries out the entry with this label; an unknown label fails and changes nothing.</summary>
    public void Select(string label)
    {
        if (!_actions.TryGetValue(label, out var action))
        {
            throw new InvalidOperationException(WebBrowserWindowView.UNRECOGNIZED_OPTION_MESSAGE + label);
        }
        action();
    }

    private AddressBarDropdownOption Add(AddressBarDropdownOption option, Action action)
    {
        _allOptions.Add(option);
        _actions.Add(option.name, action);
        return option;
    }

    private void SetPointer(string pointerType)
    {
        InputManager.SetPointer(pointerType);
        OptionsChanged?.Invoke(this, EventArgs.Empty);
    }

    private void ToggleCurvedWindows(WindowViewMenuActions actions)
    {
        actions.ToggleCurvedWindows();
        OptionsChanged?.Invoke(this, EventArgs.Empty);
    }

    private void UseDaydreamKeyboard(bool useDaydreamKeyboard)
    {
        _settings().UseDaydreamKeyboardWhenAvailable = useDaydreamKeyboard;
        OptionsChanged?.Invoke(this, EventArgs.Empty);
    }
}
