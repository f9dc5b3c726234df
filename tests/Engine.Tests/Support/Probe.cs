using Engine.Scenes;

namespace Engine.Tests.Support;

/// <summary>A component that writes every lifecycle call it gets into a shared journal as "Name.Call".</summary>
internal class Probe : Component
{
    private readonly List<string> _journal;
    private readonly string _id;

    public Probe(List<string> journal, string id)
    {
        _journal = journal;
        _id = id;
    }

    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }
    public float LastFixedDelta { get; private set; }

    /// <summary>Runs at the end of this probe's Update.</summary>
    public Action? OnUpdate { get; set; }

    protected void Note(string call) => _journal.Add(_id + "." + call);

    protected override void Awake() => Note(nameof(Awake));
    protected override void OnEnable() => Note(nameof(OnEnable));
    protected override void Start() => Note(nameof(Start));

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        LastFixedDelta = Engine.Timing.Time.DeltaTime;
        Note(nameof(FixedUpdate));
    }

    protected internal override void Update()
    {
        Updates++;
        Note(nameof(Update));
        OnUpdate?.Invoke();
    }

    protected internal override void LateUpdate() => Note(nameof(LateUpdate));
    protected override void OnDisable() => Note(nameof(OnDisable));
    protected override void OnDestroy() => Note(nameof(OnDestroy));
}

internal static class JournalExtensions
{
    /// <summary>The entries of one probe, without its name.</summary>
    public static string[] Of(this List<string> journal, string id) =>
        journal.Where(e => e.StartsWith(id + ".", StringComparison.Ordinal)).Select(e => e[(id.Length + 1)..]).ToArray();

    /// <summary>Takes one probe's entries (without its name) and empties the journal.</summary>
    public static string[] Drain(this List<string> journal, string id)
    {
        var mine = journal.Of(id);
        journal.Clear();
        return mine;
    }

    /// <summary>Takes what was written so far and empties the journal.</summary>
    public static string[] Drain(this List<string> journal)
    {
        var all = journal.ToArray();
        journal.Clear();
        return all;
    }
}
