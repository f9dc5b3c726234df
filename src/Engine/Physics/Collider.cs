using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// A shape that physics queries can hit. It takes part while it is enabled on an object that is active
/// in the hierarchy; it follows its object's transform. A trigger collider is also hit by queries (unless
/// a query leaves triggers out) and reports what enters and leaves it to <see cref="ITriggerHandler"/>s.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;

    protected Collider()
    {
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A number unique to this collider in the process, for stable ordering.</summary>
    public int Id { get; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The world the collider is registered with while it takes part, else null.</summary>
    public PhysicsWorld? World { get; private set; }

    public string Tag => GameObject.Tag;
    public int Layer => GameObject.Layer;

    // Broad-phase bookkeeping of the world, kept on the collider so a query touches no dictionary.
    internal Transform OwnTransform = null!;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;
    internal CellRange Cells;
    internal bool InGrid;
    internal bool Oversized;
    internal int SyncedTransformVersion = -1;
    internal bool ShapeChanged = true;
    internal int QueryStamp;
    internal int TriggerIndex = -1;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>The world-space box of the shape, as of the last sync with its transform.</summary>
    internal abstract OrientedBox ComputeWorldBox();

    internal OrientedBox WorldBoxCache;

    protected override void OnEnable()
    {
        World = PhysicsWorld.Of(Runtime);
        World.Register(this);
    }

    protected override void OnDisable()
    {
        World?.Unregister(this);
        World = null;
    }

    protected void MarkShapeChanged()
    {
        ShapeChanged = true;
        World?.OnShapeChanged();
    }
}

/// <summary>A box collider: <see cref="Center"/> and <see cref="Size"/> in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            MarkShapeChanged();
        }
    }

    /// <summary>The box in world space now.</summary>
    public OrientedBox WorldBox => ComputeWorldBox();

    internal override OrientedBox ComputeWorldBox()
    {
        var t = Transform;
        return new OrientedBox(t.TransformPoint(_center), _size * Vector3.Abs(t.LossyScale) * 0.5f, t.Rotation);
    }
}
