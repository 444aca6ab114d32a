namespace Gantrel.Shared;


/// <summary>How a page's URL changed: a page load, or one of the three in-page history changes.</summary>
public static class UrlActionType
{
    public static readonly string Load = "LOAD";
    public static readonly string PushState = "PUSH_STATE";
    public static readonly string ReplaceState = "REPLACE_STATE";
    public static readonly string HashChange = "HASH_CHANGE";
}
