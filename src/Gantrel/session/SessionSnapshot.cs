namespace Gantrel.Session;

/// <summary>
/// What the user had open, as the session file keeps it: the windows in the order they were opened,
/// which one was active, and the distance at which windows float.
/// </summary>
public sealed record SessionSnapshot
{
    public const int CURRENT_VERSION = 1;

    public int Version { get; init; } = CURRENT_VERSION;

    public float WindowDistance { get; init; }

    public int ActiveWindow { get; init; }

    public IReadOnlyList<WindowSnapshot> Windows { get; init; } = Array.Empty<WindowSnapshot>();
}

/// <summary>One window: where it floats (relative to the window manager), its content size in scene units, its tabs.</summary>
public sealed record WindowSnapshot
{
    public float[] Position { get; init; } = new float[3];

    public float[] Rotation { get; init; } = [0, 0, 0, 1];

    public float Width { get; init; }

    public float Height { get; init; }

    public int ActiveTab { get; init; }

    public IReadOnlyList<TabSnapshot> Tabs { get; init; } = Array.Empty<TabSnapshot>();
}

/// <summary>One tab: its kind, its zoom steps from the normal size, and its back/forward entries with the one shown.</summary>
public sealed record TabSnapshot
{
    public string Type { get; init; } = "Default";

    public int Zoom { get; init; }

    public int CurrentEntry { get; init; }

    public IReadOnlyList<EntrySnapshot> Entries { get; init; } = Array.Empty<EntrySnapshot>();
}

public sealed record EntrySnapshot(string Url, string Title);
