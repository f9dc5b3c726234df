using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// The colliders of one runtime and the queries against them: rays and oriented box sweeps, each hit
/// with its collider, point, normal and distance, nearest first. Only colliders that are enabled on
/// objects active in the hierarchy take part. Queries see the colliders where their transforms are at
/// the time of the query (<see cref="AutoSyncTransforms"/>). Trigger colliders report what enters and
/// leaves them once per fixed step.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    /// <summary>The layer that default queries leave out.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);

    private readonly EngineRuntime _runtime;
    private readonly ColumnGrid _grid;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _oversized = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _candidates = new();
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _nextPairs = new();
    private HashSet<long> _pairKeys = new();
    private HashSet<long> _nextPairKeys = new();
    private int _stamp;
    private int _syncedMovedVersion;
    private bool _shapesChanged;

    public PhysicsWorld(EngineRuntime runtime, float cellSize = 4f)
    {
        _runtime = runtime;
        _grid = new ColumnGrid(cellSize);
        runtime.AddFrameHook(FramePhase.FixedUpdate, StepTriggers);
    }

    /// <summary>The physics world of <paramref name="runtime"/>, made on first use.</summary>
    public static PhysicsWorld Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new PhysicsWorld(r));

    /// <summary>Whether queries that do not say otherwise hit trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Whether every query first takes up transforms that moved since the last one. Off, the colliders
    /// stay where <see cref="SyncTransforms"/> (or the trigger check of a fixed step) last saw them.
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    public float CellSize => _grid.CellSize;
    public int ColliderCount => _colliders.Count;
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Takes up the current place of every collider whose transform or shape changed.</summary>
    public void SyncTransforms()
    {
        // Between casts of one frame nothing moves as a rule; then one number says so.
        int moved = Transform.AnyMovedVersion;
        if (moved == _syncedMovedVersion && !_shapesChanged) return;
        _syncedMovedVersion = moved;
        _shapesChanged = false;
        foreach (var c in _colliders)
            if (c.ShapeChanged || c.OwnTransform.Version != c.SyncedTransformVersion) Refresh(c);
    }

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/>; a collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        CastRay(origin, direction, maxDistance, layerMask, triggers, nearestOnly: true);
        hit = _hits.Count > 0 ? _hits[0] : default;
        bool found = _hits.Count > 0;
        _hits.Clear();
        return found;
    }

    /// <summary>The nearest collider on <paramref name="ray"/> (a pointer ray from a camera, for example).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>Every collider on the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        CastRay(origin, direction, maxDistance, layerMask, triggers, nearestOnly: false);
        return TakeHits();
    }

    /// <summary>As <see cref="RaycastAll"/>, into <paramref name="results"/>; returns how many it holds (the nearest ones when there are more).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        CastRay(origin, direction, maxDistance, layerMask, triggers, nearestOnly: false);
        return TakeHits(results);
    }

    /// <summary>
    /// Every collider that a box (centre, half size, rotation) touches when swept along <paramref name="direction"/>
    /// up to <paramref name="maxDistance"/>, nearest first. A collider the box already overlaps is hit at distance 0,
    /// with the normal against the direction of travel.
    /// </summary>
    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        CastBox(center, halfExtents, direction, orientation, maxDistance, layerMask, triggers);
        return TakeHits();
    }

    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction) =>
        BoxCastAll(center, halfExtents, direction, Quaternion.Identity);

    /// <summary>As <see cref="BoxCastAll(Vector3, Vector3, Vector3, Quaternion, float, int, TriggerQuery)"/>, into <paramref name="results"/>; returns how many it holds.</summary>
    public int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        CastBox(center, halfExtents, direction, orientation, maxDistance, layerMask, triggers);
        return TakeHits(results);
    }

    internal void Register(Collider collider)
    {
        collider.OwnTransform = collider.Transform;
        _colliders.Add(collider);
        if (collider.IsTrigger) AddTrigger(collider);
        collider.InGrid = false;
        Refresh(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.InGrid)
        {
            if (collider.Oversized) _oversized.Remove(collider);
            else _grid.Remove(collider, collider.Cells);
            collider.InGrid = false;
        }
        RemoveTrigger(collider);
        _colliders.Remove(collider);
    }

    internal void OnShapeChanged() => _shapesChanged = true;

    internal void OnTriggerFlagChanged(Collider collider)
    {
        if (collider.IsTrigger) AddTrigger(collider);
        else RemoveTrigger(collider);
    }

    private void AddTrigger(Collider collider)
    {
        if (collider.TriggerIndex >= 0) return;
        collider.TriggerIndex = _triggers.Count;
        _triggers.Add(collider);
    }

    private void RemoveTrigger(Collider collider)
    {
        int i = collider.TriggerIndex;
        if (i < 0) return;
        var last = _triggers[^1];
        _triggers[i] = last;
        last.TriggerIndex = i;
        _triggers.RemoveAt(_triggers.Count - 1);
        collider.TriggerIndex = -1;
    }

    private void Refresh(Collider c)
    {
        c.SyncedTransformVersion = c.OwnTransform.Version;
        c.ShapeChanged = false;
        var box = c.ComputeWorldBox();
        c.WorldBoxCache = box;
        var reach = box.AxisAlignedHalfExtents;
        c.BoundsMin = box.Center - reach;
        c.BoundsMax = box.Center + reach;
        var range = _grid.RangeOf(c.BoundsMin, c.BoundsMax);
        bool oversized = range.CellCount > ColumnGrid.MaxCellsPerCollider;
        if (c.InGrid)
        {
            if (c.Oversized == oversized && (oversized || range == c.Cells)) return;
            if (c.Oversized) _oversized.Remove(c);
            else _grid.Remove(c, c.Cells);
        }
        if (oversized) _oversized.Add(c);
        else _grid.Insert(c, range);
        c.Cells = range;
        c.Oversized = oversized;
        c.InGrid = true;
    }

    private bool Accepts(Collider c, int layerMask, TriggerQuery triggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0
        && (!c.IsTrigger || triggers == TriggerQuery.Collide || (triggers == TriggerQuery.UseGlobal && QueriesHitTriggers));

    private void CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery triggers, bool nearestOnly)
    {
        _hits.Clear();
        float dirLength = direction.Length();
        if (dirLength < 1e-12f || !(maxDistance >= 0f)) return;
        direction /= dirLength;
        if (AutoSyncTransforms) SyncTransforms();
        int stamp = ++_stamp;
        var best = new RaycastHit(null!, default, default, float.PositiveInfinity);

        foreach (var c in _oversized) TestRay(c);
        if (_grid.IsEmpty) return;

        // Walk the columns the ray crosses (a 2D digital differential analyser over X and Z), clipped to
        // the part of the ground that has colliders at all.
        var occupied = _grid.Occupied;
        float cs = _grid.CellSize;
        float tStart = 0f, tEnd = maxDistance;
        if (!Clip(origin.X, direction.X, occupied.MinX * cs, (occupied.MaxX + 1) * cs, ref tStart, ref tEnd)) return;
        if (!Clip(origin.Z, direction.Z, occupied.MinZ * cs, (occupied.MaxZ + 1) * cs, ref tStart, ref tEnd)) return;

        var entry = origin + direction * tStart;
        int ix = Math.Clamp(_grid.CellOf(entry.X), occupied.MinX, occupied.MaxX);
        int iz = Math.Clamp(_grid.CellOf(entry.Z), occupied.MinZ, occupied.MaxZ);
        int stepX = Math.Sign(direction.X), stepZ = Math.Sign(direction.Z);
        float nextX = stepX == 0 ? float.PositiveInfinity : ((ix + (stepX > 0 ? 1 : 0)) * cs - origin.X) / direction.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : ((iz + (stepZ > 0 ? 1 : 0)) * cs - origin.Z) / direction.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cs / MathF.Abs(direction.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cs / MathF.Abs(direction.Z);

        while (true)
        {
            var cell = _grid.Cell(ix, iz);
            if (cell is not null)
                foreach (var c in cell)
                {
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    TestRay(c);
                }
            if (stepX == 0 && stepZ == 0) break;
            float cellExit = MathF.Min(nextX, nextZ);
            // Whatever is left lies in columns further along the ray than the nearest hit so far.
            if (nearestOnly && best.Distance <= cellExit) break;
            if (cellExit > tEnd) break;
            if (nextX < nextZ)
            {
                ix += stepX;
                nextX += deltaX;
            }
            else
            {
                iz += stepZ;
                nextZ += deltaZ;
            }
            if (ix < occupied.MinX || ix > occupied.MaxX || iz < occupied.MinZ || iz > occupied.MaxZ) break;
        }
        if (!nearestOnly) _hits.Sort(ByDistance);

        void TestRay(Collider c)
        {
            if (!Accepts(c, layerMask, triggers)) return;
            if (!c.WorldBoxCache.Raycast(origin, direction, maxDistance, out float distance, out var normal)) return;
            var hit = new RaycastHit(c, origin + direction * distance, normal, distance);
            if (!nearestOnly)
            {
                _hits.Add(hit);
                return;
            }
            if (distance < best.Distance || (distance == best.Distance && c.Id < best.Collider.Id))
            {
                best = hit;
                _hits.Clear();
                _hits.Add(hit);
            }
        }
    }

    private static bool Clip(float origin, float direction, float min, float max, ref float tStart, ref float tEnd)
    {
        if (MathF.Abs(direction) < 1e-12f) return origin >= min && origin <= max;
        float t0 = (min - origin) / direction, t1 = (max - origin) / direction;
        if (t0 > t1) (t0, t1) = (t1, t0);
        tStart = MathF.Max(tStart, t0);
        tEnd = MathF.Min(tEnd, t1);
        return tStart <= tEnd;
    }

    private void CastBox(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance,
        int layerMask, TriggerQuery triggers)
    {
        _hits.Clear();
        float dirLength = direction.Length();
        if (dirLength < 1e-12f || !(maxDistance >= 0f)) return;
        direction /= dirLength;
        if (AutoSyncTransforms) SyncTransforms();

        var box = new OrientedBox(center, halfExtents, Quaternion.Normalize(orientation));
        var reach = box.AxisAlignedHalfExtents;
        float travel = float.IsFinite(maxDistance) ? maxDistance : EndlessTravel(center, reach);
        var end = center + direction * travel;
        var sweptMin = Vector3.Min(center, end) - reach;
        var sweptMax = Vector3.Max(center, end) + reach;

        GatherCandidates(sweptMin, sweptMax);
        foreach (var c in _candidates)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!BoundsOverlap(sweptMin, sweptMax, c.BoundsMin, c.BoundsMax)) continue;
            var target = c.WorldBoxCache;
            if (!box.Sweep(direction, maxDistance, in target, out float distance, out var normal)) continue;
            _hits.Add(new RaycastHit(c, target.ClosestPoint(center + direction * distance), normal, distance));
        }
        _candidates.Clear();
        _hits.Sort(ByDistance);
    }

    /// <summary>How far an endless sweep from <paramref name="center"/> can go before it has left every column with colliders.</summary>
    private float EndlessTravel(Vector3 center, Vector3 reach)
    {
        if (_grid.IsEmpty) return 0f;
        var o = _grid.Occupied;
        float cs = _grid.CellSize;
        var min = new Vector2(o.MinX * cs, o.MinZ * cs);
        var max = new Vector2((o.MaxX + 1) * cs, (o.MaxZ + 1) * cs);
        var c = new Vector2(center.X, center.Z);
        float far = MathF.Max(Vector2.Distance(c, min), Vector2.Distance(c, max));
        far = MathF.Max(far, MathF.Max(Vector2.Distance(c, new Vector2(min.X, max.Y)), Vector2.Distance(c, new Vector2(max.X, min.Y))));
        return far + reach.Length();
    }

    /// <summary>Fills <see cref="_candidates"/> with the colliders whose columns meet the bounds, each once.</summary>
    private void GatherCandidates(Vector3 min, Vector3 max)
    {
        int stamp = ++_stamp;
        _candidates.Clear();
        foreach (var c in _oversized)
        {
            c.QueryStamp = stamp;
            _candidates.Add(c);
        }
        if (_grid.IsEmpty) return;
        var o = _grid.Occupied;
        var r = _grid.RangeOf(min, max);
        int x0 = Math.Max(r.MinX, o.MinX), x1 = Math.Min(r.MaxX, o.MaxX);
        int z0 = Math.Max(r.MinZ, o.MinZ), z1 = Math.Min(r.MaxZ, o.MaxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var cell = _grid.Cell(x, z);
                if (cell is null) continue;
                foreach (var c in cell)
                {
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    _candidates.Add(c);
                }
            }
    }

    private static bool BoundsOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private RaycastHit[] TakeHits()
    {
        var result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    private int TakeHits(RaycastHit[] results)
    {
        int n = Math.Min(results.Length, _hits.Count);
        _hits.CopyTo(0, results, 0, n);
        _hits.Clear();
        return n;
    }

    /// <summary>Finds the pairs of a trigger and another collider that overlap now and tells both sides what changed.</summary>
    private void StepTriggers()
    {
        if (_triggers.Count == 0 && _pairs.Count == 0) return;
        SyncTransforms();
        _nextPairs.Clear();
        _nextPairKeys.Clear();
        foreach (var trigger in _triggers)
        {
            GatherCandidates(trigger.BoundsMin, trigger.BoundsMax);
            var box = trigger.WorldBoxCache;
            foreach (var other in _candidates)
            {
                if (other == trigger || other.GameObject == trigger.GameObject) continue;
                // Two triggers meet once, seen from the one with the lower id.
                if (other.IsTrigger && other.Id < trigger.Id) continue;
                if (!BoundsOverlap(trigger.BoundsMin, trigger.BoundsMax, other.BoundsMin, other.BoundsMax)) continue;
                var otherBox = other.WorldBoxCache;
                if (!box.Overlaps(in otherBox)) continue;
                var pair = new TriggerPair(trigger, other);
                if (_nextPairKeys.Add(pair.Key)) _nextPairs.Add(pair);
            }
            _candidates.Clear();
        }

        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_pairKeys, _nextPairKeys) = (_nextPairKeys, _pairKeys);
        // Now _nextPairs and _nextPairKeys hold the pairs of the previous step.
        foreach (var old in _nextPairs)
            if (!_pairKeys.Contains(old.Key)) Notify(old, entered: false);
        foreach (var pair in _pairs)
            if (!_nextPairKeys.Contains(pair.Key)) Notify(pair, entered: true);
    }

    private void Notify(TriggerPair pair, bool entered)
    {
        Tell(pair.Trigger, pair.Other, entered);
        Tell(pair.Other, pair.Trigger, entered);
    }

    private void Tell(Collider own, Collider other, bool entered)
    {
        var go = own.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !components[i].IsActiveAndEnabled) continue;
            try
            {
                if (entered) handler.OnTriggerEnter(other);
                else handler.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"{components[i].GetType().Name}.{(entered ? "OnTriggerEnter" : "OnTriggerExit")} on '{go.Name}'");
            }
        }
    }

    private readonly record struct TriggerPair(Collider Trigger, Collider Other)
    {
        public long Key => Trigger.Id < Other.Id ? ((long)Trigger.Id << 32) | (uint)Other.Id : ((long)Other.Id << 32) | (uint)Trigger.Id;
    }
}
