namespace Gantrel.WebView;


/// <summary>Message types that the bridge itself handles or sends.</summary>
public static class BridgeMessageType
{
    public const string TITLE_CHANGED = "TITLE_CHANGED";
    public const string URL_CHANGED = "URL_CHANGED";
    public const string INPUT_DEVICES_CHANGED = "INPUT_DEVICES_CHANGED";
}
