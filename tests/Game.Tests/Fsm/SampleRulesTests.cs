/*
 * Checks the sample game's rules one at a time, from health and backpack arithmetic to detection,
 * animation clips, patrol points and logged reactions. The arithmetic tests build plain objects
 * with new and need no engine. The tests that use scene objects create a HeadlessHost first and
 * then add components to GameObjects. MakeCharacter assembles the characters for them and
 * registers each one's collider with EnemiesManager. The detector test calls the trigger methods
 * by hand, so positions and call order alone decide its outcome, while the clip test steps the
 * host to let time pass.
 */
using System.Numerics;
using CharacterCore;
using CharacterCore.Animations;
using Enemies;
using Enemies.Actions;
using Enemies.Detection;
using Enemies.Manager;
using Enemies.Patrol;
using Enemies.Subscribiers;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using FSM.Example.CommonCode;
using FSM.General;
using Heroes;
using Heroes.Decisions;
using static FSM.Example.Resources.Resource;

namespace Game.Tests.Fsm;

public class SampleRulesTests
{
    /// <summary>
    /// Each step is a letter and an amount, applied to health that starts at 100. In "d30 r10 d200"
    /// health goes 70, 80, then 80 - 200 stops at 0, so the reports are "70 80 0". In "d100 r500
    /// d1" it goes 0, 100, 99, which shows that the event carries the clamped value and not the
    /// requested change.
    /// </summary>
    [Theory]
    [InlineData("d30", 70, "70")]
    [InlineData("d30 r10 d200", 0, "70 80 0")]
    [InlineData("r10", 100, "100")]
    [InlineData("d100 r500 d1", 99, "0 100 99")]
    public void Health_changes_stay_between_zero_and_the_maximum_and_report_the_new_value(string steps, int expected, string events)
    {
        var stats = new Stats();
        var reported = new List<int>();
        stats.OnHealthChange += reported.Add;

        foreach (var step in steps.Split(' '))
        {
            int n = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (step[0] == 'd') stats.Damage(n);
            else stats.Restore(n);
        }

        Assert.Equal(expected, stats.health);
        Assert.Equal(events, string.Join(" ", reported));
        // The flags are worked out from the expected health: the second row is the one that ends
        // dead, and the third the one that ends full.
        Assert.Equal(expected <= 0, stats.IsDead);
        Assert.Equal(expected >= stats.maxHealth, stats.IsFullHealth);
    }

    /// <summary>
    /// Fullness is judged on the sum of the stacks: 6 Wood and 3 None make 9, which leaves room,
    /// and one more None makes 10 and fills it. None is counted like any other resource.
    /// </summary>
    [Fact]
    public void A_backpack_counts_its_stacks_against_its_size()
    {
        var backpack = new Backpack();
        Assert.True(backpack.IsEmpty);
        Assert.False(backpack.IsFull);

        Assert.Equal(0, backpack.GetCount(ResourceType.Wood));
        // Looking up a resource that was never added gives a lasting stack: both calls return the
        // same object, and the list holds one entry, not one per lookup.
        Assert.Same(backpack.GetItem(ResourceType.Wood), backpack.GetItem(ResourceType.Wood));
        Assert.Single(backpack.resourceItems);

        backpack.Add(ResourceType.Wood, 6);
        backpack.Add(ResourceType.None, 3);
        Assert.False(backpack.IsEmpty);
        Assert.False(backpack.IsFull);
        backpack.Add(ResourceType.None, 1);
        Assert.True(backpack.IsFull);
        Assert.Equal(6, backpack.GetCount(ResourceType.Wood));

        backpack.Remove(ResourceType.Wood, 2);
        Assert.False(backpack.IsFull);
        // Taking more than a stack holds empties it; it never goes below zero.
        backpack.Remove(ResourceType.Wood, 50);
        Assert.Equal(0, backpack.GetCount(ResourceType.Wood));
        backpack.Remove(ResourceType.None, 4);
        Assert.True(backpack.IsEmpty);
    }

    /// <summary>
    /// The rows sit on both sides of the two thresholds: 99 health is not ready while 100 is, and 9
    /// wood need not be dropped while 10 must. Health and wood are judged separately, so a full
    /// hero with 10 wood answers true to both.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true, false)]
    [InlineData(99, 0, false, false)]
    [InlineData(100, 10, true, true)]
    [InlineData(40, 10, false, false)]
    [InlineData(100, 9, true, false)]
    public void A_heroes_decisions_follow_its_health_and_backpack(int health, int wood, bool readyToWork, bool needDrop)
    {
        var hero = new Hero();
        hero.Stats.Damage(100 - health);
        hero.Backpack.Add(ResourceType.Wood, wood);

        Assert.Equal(readyToWork, hero.IsReadToWork());
        Assert.Equal(needDrop, hero.NeedDropResources());
        Assert.Equal(readyToWork, new ReadyToWork().Decide(hero));
        Assert.Equal(needDrop, new NeedDropResources().Decide((FSM.ICharacter)hero));
        // Rows with no wood still call Add with 0, and that must leave the backpack empty.
        Assert.Equal(wood == 0, new IsEmptyBackpack().Decide((FSM.ICharacter)hero));
    }

    /// <summary>
    /// A decision given an owner it can't judge must answer false instead of throwing. The casts
    /// give the argument the static type ICharacter, so the kind of owner has to be found out at
    /// run time.
    /// </summary>
    [Fact]
    public void Decisions_answer_false_for_owners_of_another_kind()
    {
        var enemy = new Enemy();
        FSM.ICharacter stranger = new FakeCharacter();

        Assert.False(new ReadyToWork().Decide((FSM.ICharacter)enemy));
        Assert.False(new IsEmptyBackpack().Decide((FSM.ICharacter)enemy));
        Assert.False(new IsDeadDecision().Decide(stranger));
        Assert.False(new CanAttack().Decide(stranger));

        enemy.Stats.Damage(100);
        // The same decision turns true for an enemy at zero health, so the false above comes from
        // the owner's kind.
        Assert.True(new IsDeadDecision().Decide((FSM.ICharacter)enemy));
    }

    /// <summary>
    /// Distances from the hero are 5 for East and West, 3 for Near and 1 for Dead. Dead is the
    /// closest, so a detector that ignored health would pick it.
    /// </summary>
    [Fact]
    public void The_detector_lists_living_strangers_once_and_picks_the_nearest_earlier_one_on_a_tie()
    {
        var host = new HeadlessHost();
        var hero = MakeCharacter<Hero>("Hero", Vector3.Zero);
        var east = MakeCharacter<Enemy>("East", new Vector3(5, 0, 0));
        var west = MakeCharacter<Enemy>("West", new Vector3(-5, 0, 0));
        var near = MakeCharacter<Enemy>("Near", new Vector3(0, 0, 3));
        var dead = MakeCharacter<Enemy>("Dead", new Vector3(1, 0, 0));
        dead.Stats.Damage(100);
        var detector = hero.EnemyDetector;
        // The owner is handed over before any trigger call, since the owner's own collider must be
        // ignored when it enters.
        detector.Initiation(hero);
        var unknown = new GameObject("Rock").AddComponent<BodyVolume>();

        // East enters twice, then come the owner, a dead enemy and a rock without a character.
        // None of these repeats or strangers may be listed, which leaves East and West in order of
        // entry.
        detector.OnTriggerEnter(east.mainCollider);
        detector.OnTriggerEnter(east.mainCollider);
        detector.OnTriggerEnter(hero.mainCollider);
        detector.OnTriggerEnter(dead.mainCollider);
        detector.OnTriggerEnter(unknown);
        detector.OnTriggerEnter(west.mainCollider);
        Assert.Equal(new Character[] { east, west }, detector.detectedPersonages);
        Assert.True(detector.AvialableEnemies());
        // Both candidates are 5 away, so the one listed first wins the tie.
        Assert.Same(east, detector.GetNearPersonage());

        detector.OnTriggerEnter(near.mainCollider);
        Assert.Same(near, detector.GetNearPersonage());

        // The dead stay listed until they leave, but are never picked.
        near.Stats.Damage(100);
        Assert.Same(east, detector.GetNearPersonage());
        detector.OnTriggerExit(east.mainCollider);
        detector.OnTriggerExit(unknown);
        Assert.Equal(new Character[] { west, near }, detector.detectedPersonages);
        // Two characters are still listed here, but both are dead, so the answers are false and
        // null despite a list that isn't empty.
        west.Stats.Damage(100);
        Assert.False(detector.AvialableEnemies());
        Assert.Null(detector.GetNearPersonage());
        // Nothing else reads the host, so this keeps it from being collected before the test ends.
        GC.KeepAlive(host);
    }

    [Fact]
    public void The_attack_clip_raises_its_blow_and_its_finish_once_and_a_death_takes_no_more_triggers()
    {
        var host = new HeadlessHost();
        var animator = new GameObject("Body").AddComponent<CharacterAnimator>();
        // With false, PlayingClip becomes null once the 0.6 seconds are over. With true, Death is
        // still the playing clip half a second past its length.
        animator.AddClip("Attack", 0.6f, false, (0.3f, "Raise"), (0.6f, "Finish"));
        animator.AddClip("Death", 1f, true);
        var events = new List<(string Name, double At)>();
        animator.AnimationEvent += name => events.Add((name, host.Runtime.Clock.ElapsedTime));

        host.Step();
        double start = host.Runtime.Clock.ElapsedTime;
        animator.SetTrigger(CharacterAnimator.StringToHash("Attack"));
        host.StepSeconds(1f);

        Assert.Equal(new[] { "Raise", "Finish" }, events.Select(e => e.Name));
        // Events are raised while stepping, so one may come a little late but not early. Times are
        // taken relative to the trigger, with 0.05 seconds of slack.
        Assert.InRange(events[0].At - start, 0.3, 0.35);
        Assert.InRange(events[1].At - start, 0.6, 0.65);
        Assert.Null(animator.PlayingClip);

        animator.SetTrigger(CharacterAnimator.StringToHash("Death"));
        host.StepSeconds(1.5f);
        // This trigger must be ignored: the count stays at the two events of the first attack, and
        // Death keeps playing.
        animator.SetTrigger(CharacterAnimator.StringToHash("Attack"));
        host.StepSeconds(1f);
        Assert.Equal(2, events.Count);
        Assert.Equal("Death", animator.PlayingClip);
    }

    [Fact]
    public void Patrol_points_lie_within_ten_units_of_where_the_area_was_made()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Area");
        go.Transform.Position = new Vector3(5, 1, -5);
        var area = go.AddComponent<PatrolArea>();
        area.Random = new Random(3);
        // Moving the object after the component was added must not move the area, so offsets are
        // measured from the first position.
        go.Transform.Position = new Vector3(100, 0, 100);

        var offsets = Enumerable.Range(0, 2000).Select(_ => area.GetPatrolPoint() - new Vector3(5, 1, -5)).ToList();

        Assert.All(offsets, o =>
        {
            Assert.InRange(o.X, -10f, 10f);
            Assert.InRange(o.Z, -10f, 10f);
            Assert.Equal(0f, o.Y);
        });
        // With 2000 points from a fixed seed, the extremes must come close to both edges. Without
        // this check, an area that was far too small would pass as well.
        Assert.True(offsets.Min(o => o.X) < -9.9f && offsets.Max(o => o.X) > 9.9f);
        GC.KeepAlive(host);
    }

    /// <summary>
    /// Two presses, two subscribers and two direct calls must give just two lines: the enemy's
    /// reaction to the first press and its direct action. The hero adds nothing, and the second
    /// press comes after the enemy has unsubscribed.
    /// </summary>
    [Fact]
    public void The_test_action_and_subscription_act_on_enemies_only_and_log_their_lines()
    {
        var log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        var host = new HeadlessHost(new EngineRuntime(logger));
        var enemy = MakeCharacter<Enemy>("Grunt", Vector3.Zero);
        var hero = MakeCharacter<Hero>("Knight", Vector3.Zero);
        var subscription = new TestSubscrieber();
        var button = new GameManager();

        subscription.Subscribe(enemy);
        subscription.Subscribe(hero);
        button.OnTestButton();
        subscription.Unsubscribe(enemy);
        button.OnTestButton();
        new TestEnemyAction().Invoke(enemy);
        new TestEnemyAction().Invoke(hero);

        Assert.Equal(
            new[] { "[Subscribe] enemy Grunt reacted to event!", "[Action] enemy Grunt reacted to event!" },
            log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
        GC.KeepAlive(host);
    }

    /// <summary>A bare character with a body volume and a detector, known to the manager, without a machine.</summary>
    private static T MakeCharacter<T>(string name, Vector3 position) where T : Character, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var character = go.AddComponent<T>();
        character.mainCollider = go.AddComponent<BodyVolume>();
        character.EnemyDetector = go.AddComponent<PersonagesDetector>();
        // The collider has to be assigned before this call, which ties it to its character;
        // trigger calls pass nothing but a collider.
        EnemiesManager.Add(character.mainCollider, character);
        return character;
    }
}
