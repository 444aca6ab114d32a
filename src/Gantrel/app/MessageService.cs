namespace Gantrel;

/// <summary>
/// Shows HTML messages to the user in the active browser window. Services built before the browser
/// application hold this and reach the application through it once it exists.
/// </summary>
public class MessageService
{
    public const string ALREADY_SET_MESSAGE = "The web browser app can only be set once.";

    private Action<string>? _displayMessage;

    /// <summary>Connects the service to whatever shows messages (the browser application). Only once.</summary>
    public void SetMessageDisplay(Action<string> displayMessage)
    {
        ArgumentNullException.ThrowIfNull(displayMessage);
        if (_displayMessage != null)
        {
            throw new InvalidOperationException(ALREADY_SET_MESSAGE);
        }
        _displayMessage = displayMessage;
    }

    public void DisplayMessage(string messageHtml)
    {
        var display = _displayMessage ?? throw new InvalidOperationException(
            "A message was to be shown before the browser application was started.");
        display(messageHtml);
    }
}
