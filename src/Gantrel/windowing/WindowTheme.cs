using Gantrel.Engine;

namespace Gantrel;

// Until the user settings with the theme colours are merged into this branch, the frame reads the
// theme colour here; it is the same code, "#87D3BE".
internal static class WindowTheme
{
    public static Color ThemeColor { get; } = Color.ParseHtml("#87D3BE");
}
