namespace Gantrel.Chrome;

using Gantrel.WebView;

/// <summary>The viewport's edges as fractions of the chrome page, y downwards from its top.</summary>
public class ViewportRectChangedMessage : BridgeMessage
{
    public float top;
    public float right;
    public float bottom;
    public float left;

    public ViewportRectChangedMessage()
    {
    }
}
