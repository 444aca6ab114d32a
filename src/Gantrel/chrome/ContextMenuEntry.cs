namespace Gantrel.Chrome;

/// <summary>One entry of a context menu: what it does (its id, sent back when it is chosen), its label, and whether a line sets it off from the entries above.</summary>
public sealed class ContextMenuEntry
{
    public string id;
    public string label;
    public bool separatorBefore;

    public ContextMenuEntry(string id, string label, bool separatorBefore = false)
    {
        this.id = id;
        this.label = label;
        this.separatorBefore = separatorBefore;
    }
}
