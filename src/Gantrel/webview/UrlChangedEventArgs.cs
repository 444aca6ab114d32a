namespace Gantrel.WebView;

using Gantrel.Shared;

public class UrlChangedEventArgs : EventArgs
{
    public UrlAction UrlAction;

    public UrlChangedEventArgs(UrlAction urlAction)
    {
        UrlAction = urlAction;
    }
}
