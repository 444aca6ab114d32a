namespace Gantrel.Input;

using Gantrel.Engine.Rendering;
using Gantrel.Shared;

/// <summary>
/// The seven cursor materials shared by both controller pointers. They are loaded on first use and
/// kept; a material that is not among the resources stays empty.
/// </summary>
public static class CursorMaterialHelper
{
    public const string DEFAULT_CURSOR_PATH = "DefaultCursor";
    public const string POINTER_CURSOR_PATH = "DaydreamPointerCursor";
    public const string MOVE_CURSOR_PATH = "DaydreamMoveCursor";
    public const string EW_RESIZE_CURSOR_PATH = "DaydreamEwResizeCursor";
    public const string NS_RESIZE_CURSOR_PATH = "DaydreamNsResizeCursor";
    public const string NWSE_RESIZE_CURSOR_PATH = "DaydreamNwseResizeCursor";
    public const string NESW_RESIZE_CURSOR_PATH = "DaydreamNeswResizeCursor";

    private static Material? _defaultCursorMaterial;
    private static Material? _pointerCursorMaterial;
    private static Material? _moveCursorMaterial;
    private static Material? _ewResizeCursorMaterial;
    private static Material? _nsResizeCursorMaterial;
    private static Material? _nwseResizeCursorMaterial;
    private static Material? _neswResizeCursorMaterial;

    // The resources the table was loaded from. Each engine has its own resources, so a new engine
    // (a test, or a restarted scene) loads the table again instead of showing another scene's materials.
    private static Resources? _loadedFrom;

    /// <summary>The material for the cursor shape; values outside 1..6 give the default cursor.</summary>
    public static Material? GetCursorMaterial(CursorType cursorType)
    {
        EnsureLoaded();
        return cursorType switch
        {
            CursorType.Pointer => _pointerCursorMaterial,
            CursorType.Move => _moveCursorMaterial,
            CursorType.EwResize => _ewResizeCursorMaterial,
            CursorType.NsResize => _nsResizeCursorMaterial,
            CursorType.NwseResize => _nwseResizeCursorMaterial,
            CursorType.NeswResize => _neswResizeCursorMaterial,
            _ => _defaultCursorMaterial,
        };
    }

    private static void EnsureLoaded()
    {
        var resources = Resources.Current;
        if (_loadedFrom == resources)
        {
            return;
        }
        _loadedFrom = resources;
        _defaultCursorMaterial = Load(resources, DEFAULT_CURSOR_PATH);
        _pointerCursorMaterial = Load(resources, POINTER_CURSOR_PATH);
        _moveCursorMaterial = Load(resources, MOVE_CURSOR_PATH);
        _ewResizeCursorMaterial = Load(resources, EW_RESIZE_CURSOR_PATH);
        _nsResizeCursorMaterial = Load(resources, NS_RESIZE_CURSOR_PATH);
        _nwseResizeCursorMaterial = Load(resources, NWSE_RESIZE_CURSOR_PATH);
        _neswResizeCursorMaterial = Load(resources, NESW_RESIZE_CURSOR_PATH);
    }

    private static Material? Load(Resources resources, string path) =>
        resources.HasMaterial(path) ? resources.LoadMaterial(path) : null;
}
