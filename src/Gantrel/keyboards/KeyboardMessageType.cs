namespace Gantrel.Keyboards;


/// <summary>The message types of the keyboard page; each value is its own name.</summary>
public static class KeyboardMessageType
{
    // Application to page.
    public const string SET_LANGUAGE = "SET_LANGUAGE";
    public const string VOICE_RECOGNITION_DISABLED = "VOICE_RECOGNITION_DISABLED";
    public const string VOICE_RECOGNITION_ENABLED = "VOICE_RECOGNITION_ENABLED";
    public const string VOICE_RECOGNITION_FINISHED = "VOICE_RECOGNITION_FINISHED";
    public const string VOICE_RECOGNITION_STARTED = "VOICE_RECOGNITION_STARTED";

    // Page to application.
    public const string INPUT_RECEIVED = "INPUT_RECEIVED";
    public const string KEYBOARD_INITIALIZED = "KEYBOARD_INITIALIZED";
    public const string VOICE_RECOGNITION_FINISH_REQUESTED = "VOICE_RECOGNITION_FINISH_REQUESTED";
    public const string VOICE_RECOGNITION_START_REQUESTED = "VOICE_RECOGNITION_START_REQUESTED";
}
