/*
 * Turns the JSON value of "downloads" into a full path, or throws an ArgumentException that begins
 * with the source; relative paths are refused, not resolved against the working folder.
 */
using System.Text.Json;

namespace Gantrel.Desktop;

/// <summary>The "downloads" setting: an absolute folder, or one under the home folder written "~/…".</summary>
internal static class DownloadFolderSetting
{
    public static string Normalize(JsonElement value, string source)
    {
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new ArgumentException($"{source}: \"downloads\" must be a folder, such as \"/home/me/Downloads\" or \"~/Downloads\".");
        }
        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal))
        {
            // The "~/" is cut off first, so "~/Music" becomes "Music" under the home folder;
            // "~other/x" is not expanded and fails the rooted check below.
            text = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), text.Length == 1 ? "" : text[2..]);
        }
        if (!Path.IsPathRooted(text))
        {
            throw new ArgumentException($"{source}: \"downloads\" must be an absolute folder or start with \"~/\", not \"{text}\".");
        }
        return Path.GetFullPath(text);
    }
}
