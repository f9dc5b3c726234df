/*
 * Checks that laying the ground leaves the land walkable outside the buildings, and that path
 * finding and walkers cope with the gaps. Buildings are given as pairs of opposite corners in x
 * and z, and queries go through the NavSurface that Lay has filled.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;
using Units;

namespace Game.Tests.Units;

public sealed class WalkableGroundTests
{
    /// <summary>
    /// The point (0, 2.5) is past the first building, which ends at z 2, but inside the third,
    /// which reaches 3. The point (11, 0) is off the land.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(2.9f, 1.9f, false)]
    [InlineData(3.1f, 0f, true)]
    [InlineData(0f, 2.5f, false)]
    [InlineData(0f, 3.1f, true)]
    [InlineData(2f, 2.1f, true)]
    [InlineData(-9f, -9f, true)]
    [InlineData(6.5f, 6.5f, false)]
    [InlineData(5.5f, 5.5f, true)]
    [InlineData(11f, 0f, false)]
    public void The_land_is_walkable_except_inside_the_buildings(float x, float z, bool walkable)
    {
        var surface = new NavSurface();
        WalkableGround.Lay(surface, new Vector2(-10f, -10f), new Vector2(10f, 10f),
            [(new Vector2(-3f, -2f), new Vector2(3f, 2f)), (new Vector2(6f, 6f), new Vector2(12f, 8f)), (new Vector2(-1f, -1f), new Vector2(1f, 3f))]);

        Assert.Equal(walkable, surface.IsWalkable(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void A_point_inside_a_building_snaps_to_the_ground_in_front_and_walkers_go_round()
    {
        var surface = new NavSurface();
        WalkableGround.Lay(surface, new Vector2(-10f, -10f), new Vector2(10f, 10f), [(new Vector2(-3f, 0f), new Vector2(3f, 4f))]);

        // The point is 0.8 behind the front edge at z 0 and at least 2 from the other edges, so it
        // moves straight forward and keeps its x.
        var snapped = surface.SamplePosition(new Vector3(1f, 0f, 0.8f), 5f)!.Value.Position;
        Assert.Equal(1f, snapped.X, 2);
        Assert.Equal(0f, snapped.Z, 1);

        var corners = new List<Vector3>();
        Assert.NotEqual(NavPathStatus.Invalid, surface.CalculatePath(new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 5f), corners));
        Assert.Contains(corners, c => MathF.Abs(c.X) >= 2.9f);
    }

    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(1f / 60f, 0.1f)]
    public void Walkers_sent_to_spots_closer_than_their_width_both_finish_their_walks(float frameTime, float apart)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        var surface = new NavSurface();
        WalkableGround.Lay(surface, new Vector2(-10f, -10f), new Vector2(10f, 10f), [(new Vector2(-3f, 2f), new Vector2(3f, 6f))]);
        host.Runtime.Services.Set(surface);
        var walkers = new[] { -6f, 6f }.Select(x =>
        {
            var go = new GameObject("walker");
            go.Transform.Position = new Vector3(x, 0f, -6f);
            var agent = go.AddComponent<NavAgent>();
            // Each walker is 0.6 wide, while the spots are only 0.2 or 0.1 apart.
            agent.Radius = 0.3f;
            return agent;
        }).ToArray();
        // The two spots lie in front of the building, so near each other that the walkers keep pushing each other off.
        walkers[0].SetDestination(new Vector3(-apart / 2f, 0f, 1.5f));
        walkers[1].SetDestination(new Vector3(apart / 2f, 0f, 1.5f));

        // Twenty seconds of game time as steps: 100 at a frame time of 0.2.
        Assert.True(host.StepUntil(() => walkers.All(WalkBlend.Reached), (int)(20f / frameTime)));
        // Arrival must last, not just hold for one frame between pushes.
        host.StepFrames(20);
        Assert.All(walkers, w => Assert.True(WalkBlend.Reached(w)));
    }
}
