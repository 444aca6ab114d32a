namespace Gantrel.Core;


/// <summary>
/// What shows a message to the user: the browser application, which the message service reaches only
/// once it exists. Services below the application hold the message service, never the application.
/// </summary>
public interface IMessageDisplay
{
    /// <summary>Opens the message (HTML) in a message tab of the active browser window.</summary>
    void DisplayMessage(string messageHtml);
}
