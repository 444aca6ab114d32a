/*
 * Names the messages that pass as text between the chrome and its page, grouped by direction.
 * Message classes such as DisplayTabStateMessage hand their constant to the BridgeMessage
 * constructor, and ChromeStateReplay compares a parsed type with some of these constants to decide
 * what to keep for a reloaded page. Both sides must use the same strings, so a value changed here
 * alone breaks the match with the page.
 */
namespace Gantrel.Chrome;


/// <summary>The types of the messages between the chrome and its page.</summary>
public static class BrowserChromeMessageType
{
    // Sent to the chrome page.
    public const string BLUR_ADDRESS_BAR = "BLUR_ADDRESS_BAR";
    public const string CLOSE_FIND_TEXT_VIEW = "CLOSE_FIND_TEXT_VIEW";
    /// <summary>
    /// ChromeStateReplay keeps only the latest of these and replays it after the voice setting and
    /// before the tab labels.
    /// </summary>
    public const string DISPLAY_TAB_STATE = "DISPLAY_TAB_STATE";
    public const string FIND_PREVIOUS = "FIND_PREVIOUS";
    public const string FOCUS_ADDRESS_BAR = "FOCUS_ADDRESS_BAR";
    /// <summary>
    /// Carries the typed text beside the completion, so that an answer to earlier input can be told
    /// from a current one.
    /// </summary>
    public const string SET_ADDRESS_BAR_AUTOCOMPLETE_TEXT = "SET_ADDRESS_BAR_AUTOCOMPLETE_TEXT";
    public const string SET_ADDRESS_BAR_DROPDOWN_OPTIONS = "SET_ADDRESS_BAR_DROPDOWN_OPTIONS";
    public const string SET_ADDRESS_BAR_TEXT = "SET_ADDRESS_BAR_TEXT";
    public const string SHOW_FIND_TEXT_VIEW = "SHOW_FIND_TEXT_VIEW";
    public const string SET_FIND_TEXT_MATCH_NUMBERS = "SET_FIND_TEXT_MATCH_NUMBERS";
    public const string UPDATE_TAB_LABELS = "UPDATE_TAB_LABELS";
    /// <summary>
    /// ChromeStateReplay stores this under VOICE_RECOGNITION_ENABLED, so the later of the two
    /// replaces the earlier: enabled, then disabled, replays only disabled.
    /// </summary>
    public const string VOICE_RECOGNITION_DISABLED = "VOICE_RECOGNITION_DISABLED";
    public const string VOICE_RECOGNITION_ENABLED = "VOICE_RECOGNITION_ENABLED";
    public const string VOICE_RECOGNITION_FINISHED = "VOICE_RECOGNITION_FINISHED";
    public const string VOICE_RECOGNITION_STARTED = "VOICE_RECOGNITION_STARTED";
    public const string SHOW_NOTICE = "SHOW_NOTICE";
    public const string HIDE_NOTICE = "HIDE_NOTICE";
    public const string SHOW_ZOOM_LEVEL = "SHOW_ZOOM_LEVEL";
    public const string SHOW_CONTEXT_MENU = "SHOW_CONTEXT_MENU";
    public const string HIDE_CONTEXT_MENU = "HIDE_CONTEXT_MENU";

    // Received from the chrome page.
    public const string ADDRESS_BAR_INPUT_FOCUSED = "ADDRESS_BAR_INPUT_FOCUSED";
    public const string ADDRESS_BAR_TEXT_CHANGED = "ADDRESS_BAR_TEXT_CHANGED";
    public const string ADDRESS_BAR_TEXT_SUBMITTED = "ADDRESS_BAR_TEXT_SUBMITTED";
    /// <summary>
    /// Brings back the chosen option's name and no index, so options that share a name cannot be
    /// told apart.
    /// </summary>
    public const string ADDRESS_BAR_DROPDOWN_OPTION_SELECTED = "ADDRESS_BAR_DROPDOWN_OPTION_SELECTED";
    public const string BROWSER_CHROME_INITIALIZED = "BROWSER_CHROME_INITIALIZED";
    public const string FIND_NEXT_REQUESTED = "FIND_NEXT_REQUESTED";
    public const string FIND_PREVIOUS_REQUESTED = "FIND_PREVIOUS_REQUESTED";
    public const string FIND_TEXT_CLEAR_REQUESTED = "FIND_TEXT_CLEAR_REQUESTED";
    public const string GO_BACK_REQUESTED = "GO_BACK_REQUESTED";
    public const string GO_FORWARD_REQUESTED = "GO_FORWARD_REQUESTED";
    public const string NEW_TAB_REQUESTED = "NEW_TAB_REQUESTED";
    public const string RELOAD_REQUESTED = "RELOAD_REQUESTED";
    public const string TAB_ACTIVATION_REQUESTED = "TAB_ACTIVATION_REQUESTED";
    public const string TAB_CLOSE_REQUESTED = "TAB_CLOSE_REQUESTED";
    public const string VIEWPORT_CLICKED = "VIEWPORT_CLICKED";
    public const string VIEWPORT_FOCUS_REQUESTED = "VIEWPORT_FOCUS_REQUESTED";
    public const string VIEWPORT_OBSTRUCTED = "VIEWPORT_OBSTRUCTED";
    /// <summary>
    /// Carries four edges as fractions of the page, not a width and height: left 0.25 and right
    /// 0.75 make a viewport half the page wide.
    /// </summary>
    public const string VIEWPORT_RECT_CHANGED = "VIEWPORT_RECT_CHANGED";
    public const string VIEWPORT_UNOBSTRUCTED = "VIEWPORT_UNOBSTRUCTED";
    public const string VOICE_RECOGNITION_FINISH_REQUESTED = "VOICE_RECOGNITION_FINISH_REQUESTED";
    public const string VOICE_RECOGNITION_START_REQUESTED = "VOICE_RECOGNITION_START_REQUESTED";
    public const string NOTICE_ACTION_CHOSEN = "NOTICE_ACTION_CHOSEN";
    public const string CONTEXT_MENU_ENTRY_CHOSEN = "CONTEXT_MENU_ENTRY_CHOSEN";
    public const string CONTEXT_MENU_CLOSED = "CONTEXT_MENU_CLOSED";
}
