using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// What one runtime draws: its enabled cameras, mesh renderers and directional lights, the lighting
/// environment and the quality levels. The components add and remove themselves as they are enabled
/// and disabled; a host walks the lists every frame.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<RenderVolume> _volumes = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<DirectionalLight> Lights => _lights;
    public IReadOnlyList<RenderVolume> Volumes => _volumes;

    public RenderEnvironment Environment { get; } = new();
    public QualityLevels Quality { get; } = new();

    /// <summary>The render world of <paramref name="runtime"/>, made on first use.</summary>
    public static RenderWorld Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new RenderWorld());

    public static RenderWorld Current => Of(EngineRuntime.Current);

    /// <summary>The light of the scene: the environment's sun when set and enabled, else the first enabled directional light.</summary>
    public DirectionalLight? Sun => Environment.Sun is { IsActiveAndEnabled: true } sun ? sun : _lights.Count > 0 ? _lights[0] : null;

    /// <summary>
    /// What the host draws for <paramref name="camera"/>: shadows and effects as the quality level says;
    /// soft shadows and fog only when the camera keeps a depth texture (fog also needs the environment's
    /// fog and the level's effects); the depth pass only for the soft shadows, which read it (the fog is
    /// worked out from each surface's own distance as it is drawn).
    /// </summary>
    public CameraRenderFeatures FeaturesFor(Camera camera)
    {
        bool depth = (camera.DepthTextureMode & (DepthTextureMode.Depth | DepthTextureMode.DepthNormals)) != 0;
        var lightShadows = Sun?.Shadows ?? LightShadows.Soft;
        bool shadows = Quality.ShadowsEnabled && lightShadows != LightShadows.None;
        bool effects = Quality.EffectsEnabled;
        bool softShadows = shadows && depth && lightShadows == LightShadows.Soft;
        bool fog = depth && effects && Fog is not null;
        return new CameraRenderFeatures(softShadows, shadows, softShadows, fog, effects);
    }

    /// <summary>
    /// The fog to draw, before the quality level is asked: the fog effect of the last enabled volume that
    /// has one (null when that effect is inactive), else the environment's fog when it is on.
    /// </summary>
    public FogEffect? Fog
    {
        get
        {
            for (int i = _volumes.Count - 1; i >= 0; i--)
            {
                if (_volumes[i].profile.Get<FogEffect>() is not { } fog) continue;
                return fog.active ? fog : null;
            }
            if (!Environment.Fog) return null;
            _environmentFog.color = Environment.FogColor;
            _environmentFog.startDistance = Environment.FogStartDistance;
            _environmentFog.endDistance = Environment.FogEndDistance;
            return _environmentFog;
        }
    }

    private readonly FogEffect _environmentFog = new();

    /// <summary>The enabled cameras in drawing order: lower depth first, then in the order they were enabled.</summary>
    public IEnumerable<Camera> CamerasInOrder() => _cameras.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c);

    /// <summary>The same order as <see cref="CamerasInOrder"/>, into a list the caller keeps, for hosts that walk it every frame.</summary>
    public void GetCamerasInOrder(List<Camera> result)
    {
        result.Clear();
        foreach (var c in _cameras)
        {
            // Insertion keeps cameras of equal depth in the order they were enabled.
            int at = result.Count;
            while (at > 0 && result[at - 1].Depth > c.Depth) at--;
            result.Insert(at, c);
        }
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(DirectionalLight l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(DirectionalLight l) => _lights.Remove(l);
    internal void Add(RenderVolume v) { if (!_volumes.Contains(v)) _volumes.Add(v); }
    internal void Remove(RenderVolume v) => _volumes.Remove(v);
}
