/*
 * Runs the sample world without a display and checks how whole state machines behave, from the
 * presets their transition data names to a full fight and recovery. Each scenario builds its own
 * SampleWorldFixture and calls Record on the machines before the first step, so that the initial
 * state is captured too. The host is then stepped, and the recorded preset keys are compared with
 * the expected order.
 */
using System.Numerics;
using System.Reflection;
using Enemies;
using Engine.Core;
using Engine.Diagnostics;
using FSM;
using Heroes;

namespace Game.Tests.Fsm;

public class SampleScenarioTests
{
    /// <summary>
    /// Ties the data file to the code: renaming a preset class, or adding one without listing it in
    /// the data, fails here.
    /// </summary>
    [Theory]
    [InlineData(typeof(HeroesMachine))]
    [InlineData(typeof(EnemyMachine))]
    public void The_sample_graphs_name_exactly_the_presets_of_their_machines(Type machineType)
    {
        // Takes the type names of the machine's own non-public fields whose names contain
        // "Preset". DeclaredOnly leaves out what the base class declares.
        var presets = machineType.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => f.Name.Contains("Preset", StringComparison.Ordinal))
            .Select(f => f.FieldType.Name)
            .ToHashSet();

        var data = SampleWorldFixture.Transitions.GetMachineData(machineType.Name);

        // Sorting makes the order irrelevant, but a state listed twice in the data would still
        // fail, because the presets form a set.
        Assert.Equal(presets.Order(), data.AvialableStates.Order());
        var behaviour = Assert.Single(data.Behaviours);
        GraphAssert.NamesOnly(behaviour, presets);
    }

    [Fact]
    public void A_hurt_hero_kills_the_enemy_it_meets_then_warms_up_at_the_hearth_and_goes_back_to_work()
    {
        var fixture = new SampleWorldFixture();
        var world = fixture.World;
        var hearth = world.AddHearth(new Vector3(0, 0, -20));
        var hero = world.AddHero("Hero", Vector3.Zero);
        var enemy = world.AddEnemy("Enemy", new Vector3(3, 0, 0), new Vector3(3, 0, 0));
        // Leaves the hero at 60 of 100, so the full health checked at the end has to come from
        // healing.
        hero.Stats.Damage(40);
        var heroStates = Record(hero.machine);
        var enemyStates = Record(enemy.machine);
        var enemyColors = new List<Color>();
        enemy.machine.OnChangedState += () => enemyColors.Add(enemy.Body.CurrentColor);

        // The limit of 1,800 turns a fight that stalls into a failure instead of an endless loop.
        // The preset may still be null before the first state is entered.
        Assert.True(fixture.Host.StepUntil(() => enemy.machine.CurrentPreset?.Key == "DeathPreset", 60 * 30), "the enemy never died");

        // Chase and attack may alternate in between, so just the first three states and the last
        // one are fixed.
        Assert.Equal(new[] { "PatrolPreset", "ChasePreset", "AttackPreset" }, enemyStates.Take(3));
        Assert.Equal("DeathPreset", enemyStates[^1]);
        Assert.Equal(Color.Green, enemyColors[0]);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), enemyColors[1]);
        Assert.Equal(Color.Black, enemy.Body.CurrentColor);
        Assert.Equal(0, enemy.Stats.health);
        // Hurt, the hero may head for the hearth first; its detector reports the enemy from the first fixed step on.
        Assert.Equal("CollectResourcePreset", heroStates[0]);
        AssertInOrder(heroStates, "ChasePreset", "AttackPreset");

        bool wasYellowWhileWarming = false;
        Assert.True(fixture.Host.StepUntil(() =>
        {
            // Sampled during stepping because the colour is gone by the end. Yellow has almost no
            // blue, whereas the hero's white has a blue of 1.
            if (hero.machine.CurrentPreset?.Key == "WarmPreset" && hero.Body.CurrentColor.B < 0.1f) wasYellowWhileWarming = true;
            // Looks at what follows the last attack, so a new attack would start the wait afresh.
            var sinceFight = heroStates.Skip(heroStates.LastIndexOf("AttackPreset") + 1).ToList();
            return sinceFight.Contains("WarmPreset") && sinceFight[^1] == "CollectResourcePreset";
        }, 60 * 60), "the hero never came back from the hearth: " + string.Join(", ", heroStates));

        var afterFight = heroStates.Skip(heroStates.LastIndexOf("AttackPreset") + 1).ToList();
        Assert.Equal(new[] { "CollectResourcePreset", "WarmPreset", "CollectResourcePreset" }, afterFight);
        Assert.True(wasYellowWhileWarming);
        Assert.Equal(Color.White, hero.Body.CurrentColor);
        Assert.Equal(100, hero.Stats.health);
        // Stepping stops as soon as work resumes, so the hero has had no time to walk away.
        Assert.True(Vector3.Distance(hero.Position, hearth.Transform.Position) < 3.5f);
        Assert.DoesNotContain(fixture.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Allies stand one unit apart while the two sides are over 56 units apart. A detector that
    /// didn't tell the sides apart would list the ally, and one second is too short for opponents
    /// to meet.
    /// </summary>
    [Fact]
    public void Characters_sense_only_the_other_side()
    {
        var fixture = new SampleWorldFixture();
        var world = fixture.World;
        world.AddHearth(new Vector3(0, 0, -20));
        var heroes = new[] { world.AddHero("Hero 1", new Vector3(-20, 0, 20)), world.AddHero("Hero 2", new Vector3(-19, 0, 20)) };
        var enemies = new[]
        {
            world.AddEnemy("Enemy 1", new Vector3(20, 0, -20), new Vector3(20, 0, -20)),
            world.AddEnemy("Enemy 2", new Vector3(21, 0, -20), new Vector3(20, 0, -20)),
        };
        var states = heroes.Select(h => Record(h.machine)).Concat(enemies.Select(e => Record(e.machine))).ToList();

        fixture.Host.StepSeconds(1f);

        Assert.All(states, s => Assert.DoesNotContain("ChasePreset", s));
        Assert.All(heroes, h => Assert.Empty(h.EnemyDetector.detectedPersonages));
        Assert.All(enemies, e => Assert.Empty(e.EnemyDetector.detectedPersonages));
    }

    /// <summary>
    /// Other states may lie between the expected ones: Collect, Chase, Warm, Attack satisfies
    /// Chase, Attack. The length check keeps the index in range after the last match.
    /// </summary>
    private static void AssertInOrder(List<string> states, params string[] expected)
    {
        int at = 0;
        foreach (var state in states)
            if (at < expected.Length && state == expected[at]) at++;
        Assert.True(at == expected.Length, $"expected {string.Join(", ", expected)} in order within {string.Join(", ", states)}");
    }

    /// <summary>
    /// The returned list is live and keeps growing as the machine changes state.
    /// </summary>
    private static List<string> Record(Machine machine)
    {
        var states = new List<string>();
        machine.OnChangedState += () => states.Add(machine.CurrentPreset!.Key);
        return states;
    }
}
