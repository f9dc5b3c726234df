using System.Numerics;
using Engine.Scenes;

namespace Enemies.Patrol;

/// <summary>Where an enemy patrols: random points up to 10 units along X and Z from where the area was made.</summary>
public sealed class PatrolArea : Component
{
    private Vector3 _origin;

    /// <summary>The source of the random points; a shared one unless a scene or test gives its own.</summary>
    public Random Random { get; set; } = Random.Shared;

    public Vector3 Origin => _origin;

    public Vector3 GetPatrolPoint() => _origin + new Vector3(Offset(), 0f, Offset());

    protected override void Awake() => _origin = Transform.Position;

    // -10 to 10 with both ends included.
    private float Offset() => (float)(-10.0 + 20.0 * Random.Next(int.MaxValue) / (int.MaxValue - 1.0));
}
