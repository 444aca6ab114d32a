namespace Gantrel.Shared;


/// <summary>The kinds of tab. A message tab uses its message text as its type instead.</summary>
public static class TabType
{
    public const string Default = "Default";
    public const string Help = "Help";
    public const string History = "History";
    public const string SitePermissions = "SitePermissions";
    public const string Downloads = "Downloads";
}
