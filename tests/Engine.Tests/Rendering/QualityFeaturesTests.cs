/*
 * Checks how the quality level gates rendering, first on live effect components and then on the
 * feature set computed for a camera. Both tests take the render world from the runtime of one
 * headless host, and the draw test passes a recording painter over that runtime's draw registry to
 * count what would be drawn.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Engine.Tests.Effects;

namespace Engine.Tests.Rendering;

public class QualityFeaturesTests
{
    private readonly HeadlessHost _host = new();

    private RenderWorld World => RenderWorld.Of(_host.Runtime);

    /// <summary>
    /// Fetches the runtime's shared registry, creating one only if none is there yet, so the
    /// painter sees what the components registered.
    /// </summary>
    private DrawRegistry Registry => _host.Runtime.Services.GetOrAdd(() => new DrawRegistry());

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Particles_and_trails_are_drawn_only_where_the_level_allows_effects_and_lines_always(int level, bool effects)
    {
        var puff = new GameObject("Puff").AddComponent<ParticleEmitter>();
        puff.Looping = true;
        var car = new GameObject("Car");
        var trail = car.AddComponent<TrailRenderer>();
        var line = new GameObject("Route").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        // The car has to move between steps for its trail to gather points, and the emitter needs
        // elapsed time to hold particles.
        for (int i = 0; i < 10; i++)
        {
            car.Transform.Position += Vector3.UnitZ;
            _host.Step();
        }

        World.Quality.SetQualityLevel(level);
        var painter = new RecordingWorldPainter();
        painter.DrawAll(Registry);

        Assert.Equal(effects, painter.Billboards.Count > 0);
        Assert.Equal((effects, effects, true), (puff.Visible, trail.Visible, line.Visible));
        // Two ribbons are the trail and the line; with effects off the line alone remains.
        Assert.Equal(effects ? 2 : 1, painter.Ribbons.Count);
        // Hidden, not stopped: the effects go on and show again as soon as the level allows.
        Assert.True(puff.IsPlaying && puff.ParticleCount > 0);
        Assert.True(trail.PointCount > 1);
        World.Quality.SetQualityLevel(2);
        Assert.True(puff.Visible && trail.Visible);
    }

    /// <summary>
    /// Reading the rows: shadows need level 1 or higher, the depth pass and soft shadows also need
    /// the depth texture, fog needs level 2, the depth texture and scene fog together, and effects
    /// need level 2 alone.
    /// </summary>
    [Theory]
    // level, depth texture, scene fog -> depth pass, shadows, soft shadows, fog, effects
    [InlineData(2, true, true, true, true, true, true, true)]
    [InlineData(2, false, true, false, true, false, false, true)]
    [InlineData(2, true, false, true, true, true, false, true)]
    [InlineData(1, true, true, true, true, true, false, false)]
    [InlineData(1, false, true, false, true, false, false, false)]
    [InlineData(0, true, true, false, false, false, false, false)]
    public void The_camera_depth_texture_and_the_level_decide_soft_shadows_fog_and_the_depth_pass(
        int level, bool depth, bool sceneFog, bool depthPass, bool shadows, bool softShadows, bool fog, bool effects)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // The mode is a set of flags. Motion vectors stay on in both cases, so the rows without
        // depth prove that they do not bring in the depth pass.
        camera.DepthTextureMode = depth ? DepthTextureMode.Depth | DepthTextureMode.MotionVectors : DepthTextureMode.MotionVectors;
        World.Environment.Fog = sceneFog;
        World.Quality.SetQualityLevel(level);

        Assert.Equal(new CameraRenderFeatures(depthPass, shadows, softShadows, fog, effects), World.FeaturesFor(camera));
    }
}
