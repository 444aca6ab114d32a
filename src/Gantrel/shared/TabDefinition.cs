namespace Gantrel.Shared;


/// <summary>How to open a tab: its type, the URL it loads, and whether a window keeps at most one of its type.</summary>
public sealed class TabDefinition
{
    public TabDefinition(string type, string url, bool isSingleton)
    {
        Type = type ?? throw new ArgumentNullException(nameof(type));
        Url = url ?? throw new ArgumentNullException(nameof(url));
        IsSingleton = isSingleton;
    }

    /// <summary>A <see cref="TabType"/> value, or a message tab's message.</summary>
    public string Type { get; }

    public string Url { get; }

    public bool IsSingleton { get; }
}
