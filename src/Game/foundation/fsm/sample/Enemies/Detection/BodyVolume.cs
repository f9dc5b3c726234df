using Engine.Hosting;
using Engine.Scenes;

namespace Enemies.Detection;

/// <summary>
/// The upright cylinder a character's body fills, which trigger volumes sense. Enabled volumes are listed
/// per runtime, so a trigger only ever sees the bodies of its own world.
/// </summary>
public sealed class BodyVolume : Component
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    protected override void OnEnable() => BodyVolumes.Of(Runtime).Add(this);

    protected override void OnDisable() => BodyVolumes.Of(Runtime).Remove(this);
}

/// <summary>The enabled body volumes of one runtime.</summary>
public sealed class BodyVolumes
{
    private readonly List<BodyVolume> _volumes = new();

    public static BodyVolumes Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new BodyVolumes());

    public IReadOnlyList<BodyVolume> All => _volumes;

    internal void Add(BodyVolume volume)
    {
        if (!_volumes.Contains(volume)) _volumes.Add(volume);
    }

    internal void Remove(BodyVolume volume) => _volumes.Remove(volume);
}
