using System.Numerics;
using CharacterCore;
using CharacterCore.Animations;
using Enemies;
using Enemies.Detection;
using Enemies.Patrol;
using Engine.Content;
using Engine.Core;
using Engine.DI;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;
using Enviroment.Buildings;
using FSM.Data;
using Heroes;

namespace CommonCode;

/// <summary>
/// Builds the objects of the state-machine sample: the walkable ground, the hearth, and heroes and enemies
/// made from their templates through the scene's injection container, all sharing one loaded transition data. The demo scene and the tests put
/// their own layouts together from these pieces.
/// </summary>
public sealed class SampleWorld
{
    public const int HeroLayer = 8;
    public const int EnemyLayer = 9;

    private static readonly Color HeroColor = new(0.25f, 0.5f, 0.95f);
    private static readonly Color EnemyColor = new(0.85f, 0.2f, 0.2f);
    private readonly CharacterMaterial _heroMaterial = new(Color.White);
    private readonly CharacterMaterial _enemyMaterial = new(Color.White);
    private readonly List<Hero> _heroes = new();
    private readonly List<Enemy> _enemies = new();
    private readonly List<PatrolArea> _patrolAreas = new();
    private readonly Template _heroTemplate;
    private readonly Template _enemyTemplate;

    public SampleWorld(EngineRuntime runtime, TransitionsData transitions, NavSurface surface, DiContainer? parent = null)
    {
        Runtime = runtime;
        Transitions = transitions;
        Surface = surface;
        runtime.Services.Set(surface);

        var scene = new GameObject(runtime, "Sample scene");
        scene.SetActive(false);
        BuildingsManager = scene.AddComponent<BuildingsManager>();
        SceneBase = scene.AddComponent<SceneBase>();
        SceneBase.buildingsManager = BuildingsManager;
        if (parent is null)
        {
            // Standing alone (a demo, a test), the scene's container has an empty one above it.
            parent = new DiContainer();
            parent.Build();
        }
        Container = SceneContext.Attach(runtime.Scenes.ActiveScene, parent, SceneBase);
        scene.SetActive(true);

        _heroTemplate = new Template("Hero", BuildHero);
        _enemyTemplate = new Template("Enemy", BuildEnemy);
    }

    /// <summary>Loads the sample's transition data from the content folder.</summary>
    public static TransitionsData LoadTransitions(IContentLoader content) =>
        TransitionsDataReader.Load(content, SampleAssets.TransitionsPath, SampleAssets.CreateRegistry());

    public EngineRuntime Runtime { get; }
    public TransitionsData Transitions { get; }
    public NavSurface Surface { get; }
    public SceneBase SceneBase { get; }
    public BuildingsManager BuildingsManager { get; }

    /// <summary>The scene's injection container, through which every character is made.</summary>
    public DiContainer Container { get; }

    public IReadOnlyList<Hero> Heroes => _heroes;
    public IReadOnlyList<Enemy> Enemies => _enemies;
    public IReadOnlyList<PatrolArea> PatrolAreas => _patrolAreas;

    /// <summary>The source of the patrol points of the enemies made from now on.</summary>
    public Random Random { get; set; } = Random.Shared;

    public Build AddHearth(Vector3 position)
    {
        var go = new GameObject(Runtime, "Hearth");
        go.SetActive(false);
        go.Transform.Position = position;
        var build = go.AddComponent<Build>();
        build.Type = BuildingType.Hearth;
        Container.InjectGameObject(go);
        go.SetActive(true);
        return build;
    }

    public Hero AddHero(string name, Vector3 position)
    {
        var hero = Place(Container.InstantiateTemplate<Hero>(_heroTemplate), name, position);
        _heroes.Add(hero);
        return hero;
    }

    public Enemy AddEnemy(string name, Vector3 position, Vector3 patrolCenter)
    {
        var area = new GameObject(Runtime, name + " patrol area");
        area.Transform.Position = patrolCenter;
        var patrol = area.AddComponent<PatrolArea>();
        patrol.Random = Random;
        _patrolAreas.Add(patrol);

        var enemy = Place(Container.InstantiateTemplate<Enemy>(_enemyTemplate), name, position);
        enemy.PatrolArea = patrol;
        _enemies.Add(enemy);
        return enemy;
    }

    private T Place<T>(T character, string name, Vector3 position) where T : Character
    {
        character.GameObject.Name = name;
        character.Transform.Position = Surface.SamplePosition(position, float.MaxValue)?.Position ?? position;
        return character;
    }

    private GameObject BuildHero(Transform? parent)
    {
        var go = new GameObject(Runtime, "Hero", parent) { Layer = HeroLayer };
        var hero = go.AddComponent<Hero>();
        var machine = go.AddComponent<HeroesMachine>();
        Equip(hero, machine, _heroMaterial, detectRadius: 7f, detects: EnemyLayer, speed: 3.5f);
        machine.WarmPreset.hero = hero;
        machine.CollectResourcePreset.hero = hero;
        machine.DropResourcesPreset.hero = hero;
        machine.ChasePreset.hero = hero;
        machine.AttackPreset.hero = hero;
        machine.AttackPreset.damagePower = 50;
        go.AddComponent<CharacterDrawable>().Configure(hero, HeroColor);
        return go;
    }

    private GameObject BuildEnemy(Transform? parent)
    {
        var go = new GameObject(Runtime, "Enemy", parent) { Layer = EnemyLayer };
        var enemy = go.AddComponent<Enemy>();
        var machine = go.AddComponent<EnemyMachine>();
        Equip(enemy, machine, _enemyMaterial, detectRadius: 6f, detects: HeroLayer, speed: 2.6f);
        machine.PatrolPreset.enemy = enemy;
        machine.ChasePreset.enemy = enemy;
        machine.DeathPreset.enemy = enemy;
        machine.AttackPreset.enemy = enemy;
        machine.AttackPreset.damagePower = 10;
        go.AddComponent<CharacterDrawable>().Configure(enemy, EnemyColor);
        return go;
    }

    private void Equip(Character character, FSM.Machine machine, CharacterMaterial material, float detectRadius, int detects, float speed)
    {
        var go = character.GameObject;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 540f;
        agent.StoppingDistance = 0.2f;
        agent.Radius = 0.5f;

        var body = go.AddComponent<BodyVolume>();
        var trigger = go.AddComponent<ProximityTrigger>();
        trigger.Radius = detectRadius;
        trigger.LayerMask = 1 << detects;
        var detector = go.AddComponent<PersonagesDetector>();
        detector.trigger = trigger;

        var personageBody = go.AddComponent<PersonageBody>();
        personageBody.sharedMaterials.Add(material);

        var animator = go.AddComponent<CharacterAnimator>();
        animator.AddClip("Attack", 0.6f, false, (0.3f, "Raise"), (0.6f, "Finish"));
        animator.AddClip("Death", 1f, true);
        var animations = go.AddComponent<PersonageAnimations>();
        animations.animator = animator;
        animations.personage = character;

        machine.Transitions = Transitions;
        character.agent = agent;
        character.mainCollider = body;
        character.machine = machine;
        character.EnemyDetector = detector;
        character.Body = personageBody;
        character.Stats = new Stats(100);
        character.Animations = animations;
    }
}
