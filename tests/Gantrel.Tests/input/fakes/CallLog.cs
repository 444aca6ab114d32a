namespace Gantrel.Tests.Input.Fakes;


/// <summary>What the fakes were asked to do and what the manager raised, in order.</summary>
internal sealed class CallLog
{
    private readonly List<string> _entries = new();

    public IReadOnlyList<string> Entries => _entries;

    public void Add(string entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();
}
