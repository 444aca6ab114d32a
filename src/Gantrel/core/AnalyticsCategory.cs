/*
 * Supplies fixed category names that can be passed to AnalyticsTracker.LogEvent as its first
 * argument.
 */
namespace Gantrel.Core;


public static class AnalyticsCategory
{
    public const string Browser = "Web Browser";
    public const string Help = "Help";
    public const string History = "History";
    public const string Voice = "Voice";
}
