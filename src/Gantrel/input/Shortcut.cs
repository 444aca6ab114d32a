namespace Gantrel.Input;


/// <summary>
/// The chord names shared by the keyboards that produce them and the views that act on them.
/// "cmd" is the Control key, except in "ctrl+h", "ctrl+tab" and "ctrl+shift+tab".
/// </summary>
public static class Shortcut
{
    public const string Cmd_A = "cmd+a";
    public const string Cmd_C = "cmd+c";
    public const string Cmd_F = "cmd+f";
    public const string Cmd_Shift_G = "cmd+shift+g";
    public const string Ctrl_H = "ctrl+h";
    public const string Cmd_L = "cmd+l";
    public const string Cmd_N = "cmd+n";
    public const string Cmd_R = "cmd+r";
    public const string F5 = "F5";
    public const string Cmd_T = "cmd+t";
    public const string Cmd_V = "cmd+v";
    public const string Cmd_W = "cmd+w";
    public const string Cmd_X = "cmd+x";

    /// <summary>Accepted by the views, never detected from the keyboard.</summary>
    public const string Cmd_Y = "cmd+y";

    public const string ArrowUp = "ArrowUp";
    public const string Cmd_ArrowUp = "cmd+ArrowUp";
    public const string ArrowDown = "ArrowDown";
    public const string Cmd_ArrowDown = "cmd+ArrowDown";
    public const string ArrowRight = "ArrowRight";
    public const string ArrowLeft = "ArrowLeft";
    public const string Cmd_LeftBracket = "cmd+[";
    public const string Cmd_Shift_LeftBracket = "cmd+shift+[";
    public const string Cmd_RightBracket = "cmd+]";
    public const string Cmd_Shift_RightBracket = "cmd+shift+]";
    public const string Backspace = "Backspace";
    public const string Enter = "Enter";
    public const string Shift_Enter = "shift+Enter";
    public const string Cmd_Enter = "cmd+Enter";
    public const string Tab = "Tab";
    public const string Shift_Tab = "shift+Tab";
    public const string Ctrl_Tab = "ctrl+tab";
    public const string Ctrl_Shift_Tab = "ctrl+shift+tab";
    public const string Escape = "Escape";
    public const string Cmd_Plus = "cmd+=";
    public const string Cmd_Shift_Plus = "cmd+shift+=";
    public const string Cmd_Minus = "cmd+-";
    public const string Cmd_Shift_Minus = "cmd+shift+-";
    public const string Cmd_Zero = "cmd+0";

    // Keys a desktop keyboard has beyond the chords above; the page or the field with the focus acts on them.
    public const string Home = "Home";
    public const string End = "End";
    public const string PageUp = "PageUp";
    public const string PageDown = "PageDown";
    public const string Delete = "Delete";
}
