using Engine.Physics;

namespace SelectionSystem;

/// <summary>
/// The stage scene's registry of tappable objects, by the collider a tap ray hits (compared by identity).
/// The first registration of a collider stays in force; colliders that nobody registered (ground, roads,
/// decor) select nothing.
/// </summary>
public sealed class SelectionsManager
{
    private readonly Dictionary<Collider, IWorldSelection> _worldSelecions = new(ReferenceEqualityComparer.Instance);

    public void Register(Collider colliderKey, IWorldSelection selection) => _worldSelecions.TryAdd(colliderKey, selection);

    public void Unregister(Collider colliderKey) => _worldSelecions.Remove(colliderKey);

    public IWorldSelection? GetSelection(Collider colliderKey) => _worldSelecions.GetValueOrDefault(colliderKey);
}
