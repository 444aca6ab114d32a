namespace Gantrel.WebView;

using Gantrel.History;

public class UrlChangedEventArgs : EventArgs
{
    public UrlAction UrlAction;

    public UrlChangedEventArgs(UrlAction urlAction)
    {
        UrlAction = urlAction;
    }
}
