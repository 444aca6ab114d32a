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

    private readonly Dictionary<string, DateTime> _noticesShown = new();

    /// <summary>How long a notice, once shown, is not shown again.</summary>
    public static readonly TimeSpan NoticeQuietTime = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Shows a notice about something that happened to the browser itself, once: when several windows
    /// or pages hear of the same event, the user is told a single time.
    /// </summary>
    public void DisplayNotice(string messageHtml)
    {
        ArgumentNullException.ThrowIfNull(messageHtml);
        var now = DateTime.UtcNow;
        if (_noticesShown.TryGetValue(messageHtml, out var shown) && now - shown < NoticeQuietTime)
        {
            return;
        }
        _noticesShown[messageHtml] = now;
        DisplayMessage(messageHtml);
    }

    /// <summary>Opens the message in a message tab of the active browser window.</summary>
    public virtual void DisplayMessage(string messageHtml)
    {
        var app = _webBrowserApp ?? throw new InvalidOperationException(
            "A message was to be shown before the browser application was started.");
        app.DisplayMessage(messageHtml);
    }
}
