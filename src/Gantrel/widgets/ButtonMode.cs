namespace Gantrel.Widgets;


/// <summary>What a click does to a button: flash the click colour, or toggle it on and off.</summary>
public enum ButtonMode
{
    Instant = 0,
    Switch = 1,
}
