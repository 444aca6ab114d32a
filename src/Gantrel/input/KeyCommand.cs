namespace Gantrel.Input;

using Gantrel.Engine.Input;

/// <summary>
/// One detectable chord: a name and groups of keys, each group satisfied by any one of its keys.
/// </summary>
public sealed class KeyCommand
{
    // Arrays and index loops: the detector walks every command every frame and must not allocate.
    private readonly KeyCode[][] _keyCodeGroups;

    public KeyCommand(string name, KeyCode key)
        : this(name, false, new[] { key })
    {
    }

    public KeyCommand(string name, KeyCode key, bool triggersContinuouslyWithoutDelay)
        : this(name, triggersContinuouslyWithoutDelay, new[] { key })
    {
    }

    public KeyCommand(string name, IReadOnlyList<KeyCode> group)
        : this(name, false, Copy(group))
    {
    }

    public KeyCommand(string name, IReadOnlyList<KeyCode> group, KeyCode key)
        : this(name, false, Copy(group), new[] { key })
    {
    }

    public KeyCommand(string name, IReadOnlyList<KeyCode> group1, IReadOnlyList<KeyCode> group2)
        : this(name, false, Copy(group1), Copy(group2))
    {
    }

    public KeyCommand(string name, IReadOnlyList<KeyCode> group1, IReadOnlyList<KeyCode> group2, KeyCode key)
        : this(name, false, Copy(group1), Copy(group2), new[] { key })
    {
    }

    private KeyCommand(string name, bool triggersContinuouslyWithoutDelay, params KeyCode[][] groups)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        TriggersContinuouslyWithoutDelay = triggersContinuouslyWithoutDelay;
        _keyCodeGroups = groups;
    }

    /// <summary>The chord name that is reported.</summary>
    public string Name { get; }

    /// <summary>Repeat from the first frame instead of after the hold delay.</summary>
    public bool TriggersContinuouslyWithoutDelay { get; }

    /// <summary>The number of key groups; the most complex held chord wins.</summary>
    public int Complexity => _keyCodeGroups.Length;

    /// <summary>Every group has at least one key held now; other held keys do not matter.</summary>
    public bool IsTriggered()
    {
        for (var g = 0; g < _keyCodeGroups.Length; g++)
        {
            var group = _keyCodeGroups[g];
            var held = false;
            for (var k = 0; k < group.Length && !held; k++)
            {
                held = Input.GetKey(group[k]);
            }
            if (!held)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>One of the chord's keys went down in this frame.</summary>
    public bool WasPressed()
    {
        for (var g = 0; g < _keyCodeGroups.Length; g++)
        {
            var group = _keyCodeGroups[g];
            for (var k = 0; k < group.Length; k++)
            {
                if (Input.GetKeyDown(group[k]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    public override string ToString() => Name;

    private static KeyCode[] Copy(IReadOnlyList<KeyCode> group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Count == 0)
        {
            throw new ArgumentException("A key group needs at least one key.", nameof(group));
        }
        return group.ToArray();
    }
}
