using Engine.DI;
using Engine.Physics;
using Engine.Scenes;
using Engine.Splines;
using Raids;
using SelectionSystem;

namespace GlobalMapSystem;

/// <summary>
/// A place on the global map: a tap on its collider sends a raid of <see cref="RaidDuration"/> seconds to it. Its
/// projector is its point on a map road, where routes to it end.
/// </summary>
public class MapLocation : Component, IWorldSelection
{
    public const int RaidDuration = 30;

    public RaidLocationType raidLocationType;
    public SplineProjector? projector;
    public Collider? mainCollider;
    public RoadsManager? roadsManager;

    [Inject] private SelectionsManager _selectionManager = null!;
    [Inject] private IRaidsManager _raidsManager = null!;

    public RaidLocationType RaidLocationType => raidLocationType;

    public SplineProjector? Projector => projector;

    protected override void Start() => Register();

    public virtual void Register()
    {
        if (mainCollider is not null) _selectionManager.Register(mainCollider, this);
    }

    public virtual void Select() => _raidsManager.CreateRaid(raidLocationType, RaidDuration);
}
