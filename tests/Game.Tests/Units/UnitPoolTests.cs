/*
 * Tests the unit pool in UnitsManager: pre-warming, spawning by exact class, and the show and hide
 * cycle that makes a unit busy or free. Tests set preparePoolCount before Build, since Build wakes
 * the pool. Spawn only hands out a hidden unit; Show makes it busy and Hide returns it to the
 * pool. The last tests check the arrival distance and the walk blend. PooledUnit and its subclass
 * exist to tell exact class matches from matches by base class.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Scenes;
using Units;
using Units.Transport;

namespace Game.Tests.Units;

public sealed class UnitPoolTests : IDisposable
{
    private readonly UnitsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The count is an inclusive upper bound starting at zero: 3 gives four pairs, 0 gives one
    /// pair, and only a negative value gives none.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 1)]
    [InlineData(-1, 0)]
    public void Waking_pre_warms_cars_and_workers_in_turn_up_to_and_including_the_bound_all_hidden(int preparePoolCount, int pairs)
    {
        _world.UnitsManager.preparePoolCount = preparePoolCount;
        _world.Build();

        // Builds the expected order Car, Staff, Car, Staff and so on, one pair for each step of
        // the bound.
        Assert.Equal(Enumerable.Repeat(new[] { typeof(Car), typeof(Staff) }, pairs).SelectMany(p => p), _world.UnitsManager.Units.Select(u => u.GetType()));
        Assert.All(_world.UnitsManager.Units, u => Assert.False(u.IsBusy));
        Assert.All(_world.UnitsManager.Units, u => Assert.Same(_world.UnitsManager.Transform, u.Transform.Parent));
    }

    [Fact]
    public void Spawn_hands_out_the_first_free_unit_and_makes_one_only_when_all_are_busy()
    {
        _world.UnitsManager.preparePoolCount = 0;
        _world.Build();
        var first = _world.UnitsManager.Spawn<Staff>();
        // Spawn does not reserve anything: until Show makes the unit busy, the same one is handed
        // out again.
        Assert.Same(first, _world.UnitsManager.Spawn<Staff>());

        first.Show(0, Vector3.Zero, Vector3.Zero, null);
        var second = _world.UnitsManager.Spawn<Staff>();

        Assert.NotSame(first, second);
        Assert.Equal(2, _world.UnitsManager.Units.OfType<Staff>().Count());
        Assert.False(second.IsBusy);
        first.Hide();
        // Both workers are free now, and the one that comes first in the list wins.
        Assert.Same(first, _world.UnitsManager.Spawn<Staff>());
    }

    [Fact]
    public void Spawning_a_vehicle_kind_never_hands_out_another_kind_of_vehicle()
    {
        _world.UnitsManager.preparePoolCount = 0;
        _world.Build();
        var car = _world.UnitsManager.Units.OfType<Car>().Single();

        var wagon = _world.UnitsManager.Spawn<HorseWagon>();
        var train = _world.UnitsManager.Spawn<Train>();

        Assert.IsType<HorseWagon>(wagon);
        Assert.IsType<Train>(train);
        Assert.Same(car, _world.UnitsManager.Spawn<Car>());
        // One car and one worker from pre-warming, plus the wagon and the train that had to be
        // made.
        Assert.Equal(4, _world.UnitsManager.Units.Count);
    }

    [Fact]
    public void Templates_and_pooled_units_match_their_class_exactly()
    {
        // The subclass is listed first on purpose of the check: a lookup that accepted subclasses
        // would return its template for PooledUnit.
        var config = new UnitsConfiguration
        {
            units =
            {
                new UnitTemplate { unit = nameof(DerivedPooledUnit), Template = PooledUnit.Template<DerivedPooledUnit>() },
                new UnitTemplate { unit = nameof(PooledUnit), Template = PooledUnit.Template<PooledUnit>() },
            },
        };
        _world.Assets.With(Ravnix.Modules.AssetProvider.AssetPath.UnitsConfiguration, config);
        // This configuration has no Car or Staff template, so pre-warming must be off; spawning a
        // class without a template throws, as the last assertion shows.
        _world.UnitsManager.preparePoolCount = -1;
        _world.Build();

        Assert.Equal("DerivedPooledUnit", config.GetUnit<DerivedPooledUnit>()!.Name);
        Assert.Equal("PooledUnit", config.GetUnit<PooledUnit>()!.Name);
        Assert.Null(config.GetUnit<Staff>());

        // The derived unit stays free, so the next Spawn could wrongly hand it out as a
        // PooledUnit.
        var derived = _world.UnitsManager.Spawn<DerivedPooledUnit>();
        var plain = _world.UnitsManager.Spawn<PooledUnit>();
        Assert.IsType<PooledUnit>(plain);
        Assert.NotSame(derived, plain);
        Assert.Throws<InvalidOperationException>(() => _world.UnitsManager.Spawn<Staff>());
    }

    [Fact]
    public void Hiding_calls_the_show_callback_once_per_hide_before_the_unit_goes_inactive()
    {
        _world.UnitsManager.preparePoolCount = 0;
        _world.Build();
        var unit = _world.UnitsManager.Spawn<Staff>();
        var calls = new List<bool>();
        unit.Show(0, new Vector3(1f, 0f, 2f), new Vector3(0f, 90f, 0f), u =>
        {
            Assert.Same(unit, u);
            // Records whether the unit was still active at the moment of the call.
            calls.Add(u.GameObject.ActiveSelf);
        });
        Assert.Equal(new Vector3(1f, 0f, 2f), unit.Transform.Position);
        Assert.True(unit.IsBusy);
        Assert.NotNull(unit.stateMachine!.CurrentPreset);

        unit.Hide();
        Assert.Equal([true], calls);
        Assert.False(unit.IsBusy);
        Assert.Null(unit.stateMachine.CurrentPreset);
        // The callback is kept after the first Hide, so a second Hide calls it again. The unit is
        // already inactive by then, which adds false to the list.
        unit.Hide();
        Assert.Equal([true, false], calls);
    }

    /// <summary>
    /// With a stopping distance of 0.5, standing 0.55 away still counts as arrived, while 0.6 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0.55f, true)]
    [InlineData(0.6f, false)]
    public void A_walker_has_arrived_within_its_stopping_distance_and_a_tenth(float distance, bool reached)
    {
        _world.UnitsManager.preparePoolCount = 0;
        _world.Build();
        var staff = _world.UnitsManager.Spawn<Staff>();
        staff.Show(0, Vector3.Zero, Vector3.Zero, null);
        staff.SetDestination(new Vector3(distance, 0f, 0f), 0.5f);

        Assert.Equal(reached, staff.DestinationReached);
    }

    /// <summary>
    /// The blend is moving speed divided by agent speed: 1.5 of 3 gives 0.5, and 4 of 3 is capped
    /// at 1. An agent speed of zero gives 0 instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1.5f, 0.5f)]
    [InlineData(3f, 3f, 1f)]
    [InlineData(3f, 4f, 1f)]
    public void The_move_blend_is_the_speed_as_a_share_of_the_agent_speed(float agentSpeed, float moving, float blend)
    {
        var agent = new GameObject(_world.Economy.Host.Runtime, "walker").AddComponent<NavAgent>();
        agent.Speed = agentSpeed;

        Assert.Equal(blend, WalkBlend.Of(agent, moving), 3);
    }
}

/// <summary>A bare unit for pool tests, with a class derived from it.</summary>
public class PooledUnit : Unit
{
    /// <summary>
    /// The parent must not be null, since the new object takes its runtime from it. The template is
    /// named after the class, which is what the GetUnit assertions compare.
    /// </summary>
    public static Engine.Scenes.Template Template<T>() where T : PooledUnit, new() =>
        new(typeof(T).Name, parent => new GameObject(parent!.GameObject.Runtime, typeof(T).Name, parent).AddComponent<T>().GameObject);

    protected override void OnShow()
    {
    }

    protected override void OnHide()
    {
    }
}

public sealed class DerivedPooledUnit : PooledUnit;
