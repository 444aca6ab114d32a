namespace Gantrel.Tabs;

using Gantrel.WebView;

/// <summary>The page's playing video moved: its rectangle in fractions of the viewport, y downwards.</summary>
public class VideoRectChangedMessage : BridgeMessage
{
    public VideoRectChangedMessageValue? value;
}
