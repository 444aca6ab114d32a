namespace Gantrel.Platform.Desktop.Headset;


/// <summary>The pictures the headset emulation draws for cursors and reticles.</summary>
public enum CursorShape
{
    Dot,
    Ring,
    Hand,
    Move,
    EwArrow,
    NsArrow,
    NwseArrow,
    NeswArrow,
}
