namespace Gantrel.Shared;


/// <summary>Load progress of a page: what happened and how much is loaded (0 nothing, 1 done).</summary>
public class ProgressChangedEventArgs : EventArgs
{
    public ProgressChangedEventArgs(ProgressChangeType type, float progress)
    {
        Type = type;
        Progress = progress;
    }

    public ProgressChangeType Type { get; }

    public float Progress { get; }
}
