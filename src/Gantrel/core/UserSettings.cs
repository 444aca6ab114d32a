/*
 * Parses two fixed HTML colours once, when the type is initialised, and hands them out through
 * read-only properties.
 */
namespace Gantrel.Core;

using Gantrel.Engine.Core;

/// <summary>The theme colours of the 3D widgets.</summary>
public static class UserSettings
{
    private static readonly Color _themeColor = Color.ParseHtml("#87D3BE");
    private static readonly Color _darkenedThemeColor = Color.ParseHtml("#AFCEC8");

    public static Color ThemeColor => _themeColor;

    public static Color DarkenedThemeColor => _darkenedThemeColor;
}
