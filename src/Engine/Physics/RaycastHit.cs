using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>One hit of a ray or a box cast: the collider, where and at what distance along the cast, and the surface normal there.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>Whether a query hits trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>
/// A component that hears about colliders entering and leaving a trigger collider on its own object, or
/// the trigger colliders its own object's colliders enter and leave. Overlaps are checked once per fixed
/// step; a collider that is disabled or whose object goes inactive leaves at the next check.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
