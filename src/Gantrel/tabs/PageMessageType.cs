namespace Gantrel.Tabs;


/// <summary>The types of the messages that pages send to their tab.</summary>
public static class PageMessageType
{
    public const string ACTIVE_ELEMENT_TYPE_CHANGED = "ACTIVE_ELEMENT_TYPE_CHANGED";
    public const string VIDEO_RECT_CHANGED = "VIDEO_RECT_CHANGED";
    public const string APP_TERMINATION_REQUESTED = "APP_TERMINATION_REQUESTED";
    public const string DELETE_ALL_HISTORY_EVENTS_REQUEST = "DELETE_ALL_HISTORY_EVENTS_REQUEST";
    public const string HELP_PAGE_REQUEST = "HELP_PAGE_REQUEST";
    public const string HISTORY_EVENTS_REQUEST = "HISTORY_EVENTS_REQUEST";
    public const string INPUT_DEVICES_REQUEST = "INPUT_DEVICES_REQUEST";
    public const string KEY_COMMANDS_REQUEST = "KEY_COMMANDS_REQUEST";
    public const string SET_ACTIVE_POINTER = "SET_ACTIVE_POINTER";
    public const string SITE_PERMISSIONS_REQUEST = "SITE_PERMISSIONS_REQUEST";
    public const string SITE_PERMISSION_FORGET_REQUEST = "SITE_PERMISSION_FORGET_REQUEST";

    /// <summary>The browser shows one of its prompts over the page (value "SHOWN") or none (""); it comes from the web view, never from page script.</summary>
    public const string BROWSER_PROMPT_CHANGED = "BROWSER_PROMPT_CHANGED";

    /// <summary>The value of <see cref="BROWSER_PROMPT_CHANGED"/> while a prompt is shown.</summary>
    public const string SHOWN = "SHOWN";

    public const string DOWNLOADS_REQUEST = "DOWNLOADS_REQUEST";
    public const string DOWNLOAD_CANCEL_REQUESTED = "DOWNLOAD_CANCEL_REQUESTED";
    public const string DOWNLOAD_RETRY_REQUESTED = "DOWNLOAD_RETRY_REQUESTED";
    public const string DOWNLOADS_FOLDER_OPEN_REQUESTED = "DOWNLOADS_FOLDER_OPEN_REQUESTED";

    /// <summary>Sent to the downloads page when a download starts, moves on or ends.</summary>
    public const string DOWNLOAD_CHANGED = "DOWNLOAD_CHANGED";

    /// <summary>The value of <see cref="ACTIVE_ELEMENT_TYPE_CHANGED"/> for a focused text field.</summary>
    public const string TEXT_INPUT = "TEXT_INPUT";

    /// <summary>The name the gate reports for <see cref="APP_TERMINATION_REQUESTED"/>.</summary>
    public const string TERMINATE_APP_API_NAME = "terminate app";
}
