namespace Gantrel.Shared;


/// <summary>Pointer cursor shapes. Web views produce only Default and Pointer; window frames the rest.</summary>
public enum CursorType
{
    Default = 0,
    Pointer = 1,
    Move = 2,
    EwResize = 3,
    NsResize = 4,
    NwseResize = 5,
    NeswResize = 6,
}
