namespace Gantrel.Chrome;

using Gantrel.WebView;

/// <summary>Opens the context menu at a point of the viewport (fractions of it) with its entries.</summary>
public class ShowContextMenuMessage : BridgeMessage
{
    public float x;
    public float y;
    public ContextMenuEntry[]? entries;

    public ShowContextMenuMessage()
    {
    }

    public ShowContextMenuMessage(float x, float y, ContextMenuEntry[] entries)
        : base(BrowserChromeMessageType.SHOW_CONTEXT_MENU)
    {
        this.x = x;
        this.y = y;
        this.entries = entries;
    }
}
