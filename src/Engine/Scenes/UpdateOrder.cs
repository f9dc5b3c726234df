namespace Engine.Scenes;

/// <summary>
/// Runs the Update, FixedUpdate and LateUpdate of this component kind before those of <see cref="Other"/>
/// (and of every kind derived from it). Kinds without an order run in the order they were enabled.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class UpdateBeforeAttribute(Type other) : Attribute
{
    public Type Other { get; } = other;
}

/// <summary>Runs the updates of this component kind after those of <see cref="Other"/> (and of every kind derived from it).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class UpdateAfterAttribute(Type other) : Attribute
{
    public Type Other { get; } = other;
}

/// <summary>
/// The rank of each component kind seen so far, from the before/after declarations among them: a kind
/// runs after every kind it must follow (rank one more than the highest of them); kinds without any
/// declaration that touches them keep rank 0. A cycle of declarations is broken where it closes, and said once.
/// </summary>
internal sealed class UpdateOrder
{
    private readonly Dictionary<Type, int> _ranks = new();
    private readonly Dictionary<Type, (Type[] Before, Type[] After)> _declared = new();
    private readonly Action<string> _warn;
    private readonly HashSet<(Type, Type)> _warned = new();

    public UpdateOrder(Action<string> warn) => _warn = warn;

    /// <summary>The rank of <paramref name="type"/>; <paramref name="changed"/> tells whether the ranks of known kinds moved.</summary>
    public int RankOf(Type type, out bool changed)
    {
        changed = false;
        if (_ranks.TryGetValue(type, out int rank)) return rank;
        _declared[type] = (
            type.GetCustomAttributes(typeof(UpdateBeforeAttribute), inherit: true).Cast<UpdateBeforeAttribute>().Select(a => a.Other).ToArray(),
            type.GetCustomAttributes(typeof(UpdateAfterAttribute), inherit: true).Cast<UpdateAfterAttribute>().Select(a => a.Other).ToArray());
        var before = new Dictionary<Type, int>(_ranks);
        Recompute();
        changed = before.Any(kv => _ranks[kv.Key] != kv.Value);
        return _ranks[type];
    }

    /// <summary>Whether kind <paramref name="a"/> is declared to run before kind <paramref name="b"/>.</summary>
    private bool Precedes(Type a, Type b)
    {
        var (aBefore, _) = _declared[a];
        var (_, bAfter) = _declared[b];
        return aBefore.Any(t => t.IsAssignableFrom(b)) || bAfter.Any(t => t.IsAssignableFrom(a));
    }

    private void Recompute()
    {
        var types = _declared.Keys.ToArray();
        var predecessors = types.ToDictionary(t => t, t => types.Where(p => p != t && Precedes(p, t)).ToArray());
        var state = new Dictionary<Type, int>(); // 1 visiting, 2 done
        _ranks.Clear();
        foreach (var t in types) Rank(t);

        int Rank(Type t)
        {
            if (_ranks.TryGetValue(t, out int done)) return done;
            state[t] = 1;
            int rank = 0;
            foreach (var p in predecessors[t])
            {
                if (state.GetValueOrDefault(p) == 1)
                {
                    if (_warned.Add((p, t))) _warn($"Update order: {p.Name} and {t.Name} are each declared to run before the other; that declaration is ignored.");
                    continue;
                }
                rank = Math.Max(rank, Rank(p) + 1);
            }
            state[t] = 2;
            _ranks[t] = rank;
            return rank;
        }
    }
}
