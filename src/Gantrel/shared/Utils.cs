namespace Gantrel.Shared;


public static class Utils
{
    /// <summary>Milliseconds since 1970-01-01 UTC, truncated to whole seconds first (always a multiple of 1000).</summary>
    public static long GetUnixTimestamp() => DateTimeOffset.UtcNow.ToUnixTimeSeconds() * 1000L;

    /// <summary>Maps a value linearly from one range onto another, without clamping.</summary>
    public static float Map(float value, float fromSource, float toSource, float fromTarget, float toTarget) =>
        (value - fromSource) / (toSource - fromSource) * (toTarget - fromTarget) + fromTarget;

    /// <summary>A new id for a window or a tab: a random GUID, 36 lower-case characters with hyphens.</summary>
    public static string NewId() => Guid.NewGuid().ToString("D");
}
