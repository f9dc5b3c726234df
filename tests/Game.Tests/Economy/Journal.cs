namespace Game.Tests.Economy;

/// <summary>
/// One ordered list of what happened: events raised, records written and analytics lines, so a test
/// can compare the whole order of an operation in one assertion.
/// </summary>
public sealed class Journal
{
    private readonly List<string> _entries = new();

    public IReadOnlyList<string> Entries => _entries;

    public void Add(string entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    /// <summary>The entries since the last <see cref="Clear"/>, then clears them.</summary>
    public string[] Take()
    {
        var taken = _entries.ToArray();
        _entries.Clear();
        return taken;
    }
}
