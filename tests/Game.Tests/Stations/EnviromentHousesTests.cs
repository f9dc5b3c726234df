/*
 * Checks which decor groups become active as stations are built. The Build helper creates hidden
 * groups in the given order and wakes the component under an injected stage, while the tests mark
 * stations as built in the shared world before or after that and read the groups' active flags.
 */
using Engine.Scenes;
using Game.Tests.Economy;
using Stations;

namespace Game.Tests.Stations;

/// <summary>The decor houses of the stage: each station's group appears once that station is built and never hides again.</summary>
public sealed class EnviromentHousesTests : IDisposable
{
    private readonly EconomyWorld _world = new EconomyWorld().Start();

    public void Dispose() => _world.Dispose();

    /// <summary>Groups for the given kinds, in order, under an injected, woken component.</summary>
    private (EnviromentHouses Houses, GameObject[] Groups) Build(params StationType[] kinds)
    {
        var root = new GameObject(_world.Host.Runtime, "Stage");
        root.SetActive(false);
        var houses = new GameObject(_world.Host.Runtime, "EnviromentHouses", root.Transform).AddComponent<EnviromentHouses>();
        var groups = kinds.Select(kind =>
        {
            var group = new GameObject(_world.Host.Runtime, "Houses " + kind, houses.Transform);
            group.SetActive(false);
            houses.stationHouses.Add(new StationHouses { Station = kind, group = group });
            return group;
        }).ToArray();
        // Injection must come before activation, because the component reads the built stations
        // when it starts; the step that follows lets that start run.
        _world.Container.InjectGameObject(root);
        root.SetActive(true);
        _world.Host.Step();
        return (houses, groups);
    }

    [Fact]
    public void A_station_built_before_the_scene_shows_its_houses_at_start_and_a_later_build_shows_its_own()
    {
        // Has to precede Build, since this case covers a station already built when the component
        // starts.
        _world.Buildings.SetAsBuilded(StationType.SnackBar, 1);
        var (_, groups) = Build(StationType.SnackBar, StationType.Barber, StationType.Gym);
        Assert.Equal([true, false, false], groups.Select(g => g.ActiveSelf));

        _world.Buildings.SetAsBuilded(StationType.Gym, 4);
        // No frame is stepped after the build, so the group must appear within the SetAsBuilded
        // call itself.
        Assert.Equal([true, false, true], groups.Select(g => g.ActiveSelf));
    }

    [Fact]
    public void Of_two_groups_for_one_station_only_the_first_is_shown_and_a_station_without_houses_changes_nothing()
    {
        var (_, groups) = Build(StationType.Barber, StationType.Barber);
        // Motel has no group in this setup, so its build must pass without an error and leave both
        // Barber groups hidden.
        _world.Buildings.SetAsBuilded(StationType.Motel, 7);
        Assert.Equal([false, false], groups.Select(g => g.ActiveSelf));

        _world.Buildings.SetAsBuilded(StationType.Barber, 3);
        Assert.Equal([true, false], groups.Select(g => g.ActiveSelf));
    }
}
