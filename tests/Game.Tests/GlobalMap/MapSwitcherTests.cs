/*
 * Runs the map switcher without the rest of the game, wired by a small container to a service, a
 * camera rig and recorded states. Requests go from GlobalMapService through an enabled switcher to
 * IGlobalMapStates. Separately, the switcher fades its cloud materials towards the rig's zoom on
 * each host step, and sets them back when it is destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using GlobalMapSystem;

namespace Game.Tests.GlobalMap;

/// <summary>The map switcher with a camera rig of no holders (its zoom set directly), at 60 frames a second.</summary>
public class MapSwitcherTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 1f / 60f };
    private readonly GlobalMapService _service = new();
    private readonly States _states = new();
    private readonly CameraController _rig;
    private readonly GlobalMapSystem.GlobalMap _switcher;
    /// <summary>
    /// Both materials start at alpha 0.5, away from either end, so a fade in each direction can be
    /// seen.
    /// </summary>
    private readonly Material _low = new("Clouds low", Color.White.WithAlpha(0.5f));
    private readonly Material _high = new("Clouds high", Color.White.WithAlpha(0.5f));

    private sealed class States : IGlobalMapStates
    {
        public readonly List<string> Entered = new();
        public void EnterGlobalMap() => Entered.Add("map");
        public void EnterStationWorld() => Entered.Add("station world");
    }

    public MapSwitcherTests()
    {
        var root = new GameObject("Stage");
        // The root stays inactive until the container has injected it, so that the components are
        // first enabled with their dependencies in place.
        root.SetActive(false);
        _rig = new GameObject("CameraRig", root.Transform).AddComponent<CameraController>();
        _switcher = new GameObject("GlobalMap", root.Transform).AddComponent<GlobalMapSystem.GlobalMap>();
        _switcher.cloudMaterials = [_low, _high];
        var container = new DiContainer();
        container.Bind<GlobalMapService>().FromInstance(_service);
        container.Bind<IGlobalMapStates>().FromInstance(_states);
        container.Bind<CameraController>().FromInstance(_rig);
        container.Build();
        container.InjectGameObject(root);
        root.SetActive(true);
    }

    [Fact]
    public void The_map_requests_go_nowhere_without_a_switcher_and_move_the_states_while_one_is_enabled()
    {
        var alone = new GlobalMapService();
        alone.ShowMap();
        alone.HideMap();

        _service.ShowMap();
        _service.HideMap();
        // A disabled switcher no longer passes requests on, so the third request adds nothing and
        // two entries remain.
        _switcher.Enabled = false;
        _service.ShowMap();

        Assert.Equal(["map", "station world"], _states.Entered);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.6f)]
    public void The_clouds_close_a_twelfth_of_the_gap_to_white_with_the_zoom_as_alpha_each_frame(float zoom)
    {
        _rig.SetCameraPosition(Vector3.Zero, zoom);
        float alpha = 0.5f;

        for (int frame = 0; frame < 3; frame++)
        {
            _host.Step();
            // Mirrors the switcher's step. With a zoom of 1, alpha goes from 0.5 to 0.5 + 0.5 / 12
            // = 0.5417, then to 0.5799.
            alpha += (zoom - alpha) / 12f;
            Assert.Equal(alpha, _low.GetColor(GlobalMapSystem.GlobalMap.MATERIAL_COLOR_KEY).A, 4);
            Assert.Equal(alpha, _high.Color.A, 4);
        }
        _host.StepSeconds(5f);
        // The gap shrinks by a share each frame and need not reach exactly zero, hence the
        // rounding to three places.
        Assert.Equal(Color.White.WithAlpha(zoom), _low.Color with { A = MathF.Round(_low.Color.A, 3) });
    }

    [Fact]
    public void The_shared_cloud_materials_are_left_opaque_white_when_the_switcher_goes()
    {
        _rig.SetCameraPosition(Vector3.Zero, 0f);
        // Fades the clouds to nearly nothing first, so that the return to opaque white is a
        // visible change.
        _host.StepSeconds(3f);
        Assert.True(_low.Color.A < 0.01f);

        GameObject.Destroy(_switcher.GameObject);
        _host.Step();

        Assert.Equal(Color.White, _low.Color);
        Assert.Equal(Color.White, _high.Color);
    }
}
