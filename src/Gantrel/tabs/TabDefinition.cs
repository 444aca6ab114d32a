namespace Gantrel;

/// <summary>How a new tab is opened: its type, the URL it loads and whether a window keeps at most one of it.</summary>
public class TabDefinition
{
    public TabDefinition(string type, string url, bool isSingleton)
    {
        Type = type;
        Url = url;
        IsSingleton = isSingleton;
    }

    public string Type { get; }

    public string Url { get; }

    public bool IsSingleton { get; }
}
