namespace Gantrel.Shared;


/// <summary>A page's URL and title and how the page got there (one of the <see cref="UrlActionType"/> texts).</summary>
public class UrlAction
{
    public string? Url;
    public string? Title;
    public string? Type;

    public UrlAction()
    {
    }

    public UrlAction(string? url, string? title, string? type)
    {
        Url = url;
        Title = title;
        Type = type;
    }
}
