using System.Numerics;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, and the tree of objects.
/// World values are computed from the chain of parents and cached until something in the chain moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    /// <summary>What is told when this transform's own place in the tree or its local position changes (a UI rect, whose canvas skips layout passes while nothing changed).</summary>
    internal ITransformWatcher? Watcher { get; set; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => Parent is null ? this : Parent.Root;

    /// <summary>Raised after this transform or one of its parents moved.</summary>
    internal int Version { get; private set; }

    /// <summary>Changes whenever any transform moves, so a cache over many transforms can tell at once that none did.</summary>
    internal static int AnyMovedVersion => _anyMovedVersion;

    private static int _anyMovedVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            Watcher?.LocalPositionChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Core.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Core.Rotation.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Engine.Core.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Core.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Core.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > Mathf.Epsilon) Rotation = Engine.Core.Rotation.LookRotation(dir, up);
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Engine.Core.Rotation.Euler(eulerDegrees);

    /// <summary>Moves this transform under <paramref name="parent"/> (or to the root); keeps the world pose unless told not to.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.OnParentChanged();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Safe(worldScale.X, parentScale.X), Safe(worldScale.Y, parentScale.Y), Safe(worldScale.Z, parentScale.Z));
        }
        else
        {
            MarkDirty();
        }

        GameObject.ApplyActivationChange(wasActive);
        Watcher?.HierarchyChanged();
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            Watcher?.HierarchyChanged();
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Mathf.Clamp(index, 0, list.Count), this);
        Watcher?.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    private static float Safe(float value, float divisor) => MathF.Abs(divisor) < Mathf.Epsilon ? value : value / divisor;

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        Interlocked.Increment(ref _anyMovedVersion);
        foreach (var c in _children) c.MarkDirty();
    }
}

/// <summary>Hears the changes of one transform that a cache over the tree (a canvas's layout) must not miss.</summary>
internal interface ITransformWatcher
{
    /// <summary>The local position was set.</summary>
    void LocalPositionChanged();

    /// <summary>The transform moved to another parent or another place among its siblings.</summary>
    void HierarchyChanged();

    /// <summary>A component of the object was enabled or disabled (also when added or destroyed).</summary>
    void ComponentsChanged();
}
