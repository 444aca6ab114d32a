namespace Gantrel.Browser;

using Gantrel.Chrome;
using Gantrel.Engine.Scheduling;
using Gantrel.Input;
using Gantrel.Tabs;
using Gantrel.WebView;

/// <summary>
/// Which of the window's two children has the keyboard: the chrome (its address bar, its find bar) or
/// the tab manager (the page). Moves the focus between them, and gives a window's first home page's
/// address bar the focus once the page has settled.
/// </summary>
internal sealed class WindowViewFocus
{
    private readonly WebBrowserChrome _chrome;
    private readonly Func<bool> _isDestroyed;
    private WebBrowserTabManager? _tabManager;
    private DelayedCall? _delayedAddressBarFocus;

    /// <param name="isDestroyed">whether the window is gone, so that a late focus does nothing</param>
    public WindowViewFocus(WebBrowserChrome chrome, Func<bool> isDestroyed)
    {
        _chrome = chrome ?? throw new ArgumentNullException(nameof(chrome));
        _isDestroyed = isDestroyed ?? throw new ArgumentNullException(nameof(isDestroyed));
    }

    /// <summary>Whichever child has the focus; none until the first focus change.</summary>
    public IView? FocusedChild { get; private set; }

    /// <summary>The tab manager, which exists only after the chrome has been set up.</summary>
    public WebBrowserTabManager TabManager
    {
        set => _tabManager = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool ChromeHasFocus => ReferenceEquals(FocusedChild, _chrome);

    public void FocusChild(IView child)
    {
        if (ReferenceEquals(FocusedChild, child))
        {
            return;
        }
        FocusedChild?.Blur();
        child.Focus();
        FocusedChild = child;
    }

    public void FocusTabManager() => FocusChild(_tabManager!);

    public void FocusAddressBar()
    {
        FocusChild(_chrome);
        _chrome.FocusAddressBar();
    }

    /// <summary>Dictation is starting: it types into the page's text field when the page has one focused, otherwise into the address bar.</summary>
    public void FocusAddressBarIfActiveElementIsNotTextInput()
    {
        if (FocusedChild != null && ReferenceEquals(FocusedChild, _tabManager) && _tabManager!.IsActiveElementTextInput())
        {
            return;
        }
        FocusAddressBar();
    }

    /// <summary>Input devices came or went: whoever had the focus takes it again (the chrome through its address bar).</summary>
    public void RefocusAfterInputDevicesChanged()
    {
        if (InputManager.ConnectedInputDevices.Count == 0)
        {
            return;
        }
        if (FocusedChild != null && ReferenceEquals(FocusedChild, _chrome))
        {
            _chrome.FocusAddressBar();
        }
        else
        {
            FocusedChild?.Focus();
        }
    }

    /// <summary>The active tab's state is shown: a home page takes the address bar's focus (after a delay in a window's only tab).</summary>
    public void TabStateShown(string url, string homeUrl, int tabCount)
    {
        if (url != homeUrl)
        {
            // The tab has left the home page (or another tab shows): a focus still waiting for the home
            // page would take the keyboard from the page now shown.
            CancelDelayedFocus();
            return;
        }
        if (tabCount == 1)
        {
            // A window's first home page: the address bar takes the focus once the page has settled.
            _delayedAddressBarFocus?.Cancel();
            _delayedAddressBarFocus = MainThread.Invoke(FocusAddressBarForHomePage, WebBrowserWindowView.HOME_PAGE_FOCUS_DELAY_SECONDS);
        }
        else
        {
            FocusAddressBarForHomePage();
        }
    }

    public void CancelDelayedFocus()
    {
        _delayedAddressBarFocus?.Cancel();
        _delayedAddressBarFocus = null;
    }

    private void FocusAddressBarForHomePage()
    {
        // An address bar that has the keyboard already keeps it as it is: focusing it again would select
        // what the user has begun to type, and the next key would replace it.
        if (_isDestroyed() || ChromeHasFocus)
        {
            return;
        }
        FocusAddressBar();
    }
}
