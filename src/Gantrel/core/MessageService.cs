namespace Gantrel.Core;


/// <summary>
/// Shows HTML messages to the user in the active browser window. Services built before the browser
/// application hold this and reach the application through it once it exists.
/// </summary>
public class MessageService
{
    public const string ALREADY_SET_MESSAGE = "The web browser app can only be set once.";

    private IMessageDisplay? _webBrowserApp;

    /// <summary>Connects the service to the browser application. Only once: a second call fails and changes nothing.</summary>
    public void SetWebBrowserApp(IMessageDisplay webBrowserApp)
    {
        ArgumentNullException.ThrowIfNull(webBrowserApp);
        if (_webBrowserApp != null)
        {
            throw new InvalidOperationException(ALREADY_SET_MESSAGE);
        }
        _webBrowserApp = webBrowserApp;
    }

    /// <summary>Opens the message in a message tab of the active browser window.</summary>
    public virtual void DisplayMessage(string messageHtml)
    {
        var app = _webBrowserApp ?? throw new InvalidOperationException(
            "A message was to be shown before the browser application was started.");
        app.DisplayMessage(messageHtml);
    }
}
