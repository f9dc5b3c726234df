using System.Numerics;
using Engine.Scenes;

namespace Enemies.Detection;

/// <summary>
/// A round trigger volume: every fixed step it finds the body volumes on the layers it senses whose
/// cylinder overlaps its circle (heights overlapping too), and raises <see cref="Entered"/> for each body
/// that came in and <see cref="Exited"/> for each that left or was switched off.
/// </summary>
public sealed class ProximityTrigger : Component
{
    private readonly HashSet<BodyVolume> _inside = new();
    private readonly List<BodyVolume> _left = new();

    public float Radius { get; set; } = 8f;

    public float Height { get; set; } = 2f;

    /// <summary>Bit mask of the layers whose bodies this volume senses; all of them unless set.</summary>
    public int LayerMask { get; set; } = ~0;

    public event Action<BodyVolume>? Entered;
    public event Action<BodyVolume>? Exited;

    public IReadOnlyCollection<BodyVolume> Inside => _inside;

    protected override void FixedUpdate()
    {
        var center = Transform.Position;
        var volumes = BodyVolumes.Of(Runtime).All;

        _left.Clear();
        foreach (var body in _inside)
            if (!body.IsActiveAndEnabled || !Overlaps(center, body)) _left.Add(body);
        foreach (var body in _left)
        {
            _inside.Remove(body);
            Exited?.Invoke(body);
        }

        for (int i = 0; i < volumes.Count; i++)
        {
            var body = volumes[i];
            if ((LayerMask & (1 << body.GameObject.Layer)) == 0 || _inside.Contains(body) || !Overlaps(center, body)) continue;
            _inside.Add(body);
            Entered?.Invoke(body);
        }
    }

    protected override void OnDisable()
    {
        _inside.Clear();
    }

    private bool Overlaps(Vector3 center, BodyVolume body)
    {
        var p = body.Transform.Position;
        float reach = Radius + body.Radius;
        float dx = p.X - center.X, dz = p.Z - center.Z;
        return dx * dx + dz * dz <= reach * reach && p.Y < center.Y + Height && center.Y < p.Y + body.Height;
    }
}
