/*
 * Assembles the sample's objects in code. The constructor makes the scene object and its injection
 * container; AddHero and AddEnemy then instantiate a template through that container. The
 * templates use BuildHero and BuildEnemy, which add the machine and link its presets, and both
 * leave the common components to Equip. Place names the finished character and sets it on the
 * ground. Every machine gets the same transition data, and the lists keep what was added for
 * drawing and for callers.
 */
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
using Engine.Rendering;
using Engine.Scenes;
using Enviroment.Buildings;
using FSM.Data;
using Heroes;

namespace CommonCode;

/// <summary>
/// Builds the objects of the state-machine sample: the walkable ground, the hearth, and heroes and enemies
/// made from their templates through the scene's injection container, all sharing one loaded transition
/// data. The demo scene and the tests put their own layouts together from these pieces.
/// </summary>
public sealed class SampleWorld
{
    /// <summary>
    /// Layer numbers serve as bit positions in the trigger masks, so they must stay within 0 to 31,
    /// and the two must differ for each side to sense only the other.
    /// </summary>
    public const int HeroLayer = 8;
    public const int EnemyLayer = 9;

    private static readonly Color HeroColor = new(0.25f, 0.5f, 0.95f);
    private static readonly Color EnemyColor = new(0.85f, 0.2f, 0.2f);
    private static readonly Color StoneColor = new(0.55f, 0.53f, 0.5f);
    private static readonly Color FlameColor = new(1f, 0.55f, 0.12f);
    // Shared by every character of a kind, as on a template; each body makes its own copy when created.
    private readonly Material _bodyMaterial = new("Body", Color.White);
    private readonly Material _heroMark = new("Hero", HeroColor);
    private readonly Material _enemyMark = new("Enemy", EnemyColor);
    /// <summary>
    /// One mesh of each shape serves all characters; only positions and materials differ between
    /// parts.
    /// </summary>
    private readonly Mesh _bodyMesh = PrimitiveMesh.Capsule(0.42f, 1.5f);
    private readonly Mesh _headMesh = PrimitiveMesh.Sphere(0.3f);
    private readonly Mesh _noseMesh = PrimitiveMesh.Box(new Vector3(0.14f, 0.12f, 0.3f));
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
        // Kept inactive while it is put together. The installer binds its buildingsManager field,
        // so that field must be filled before SceneBase is handed to the container.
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

    /// <summary>
    /// Nothing is taken out of these lists, so a dead character stays in them and readers must
    /// check Stats.IsDead themselves.
    /// </summary>
    public IReadOnlyList<Hero> Heroes => _heroes;
    public IReadOnlyList<Enemy> Enemies => _enemies;
    public IReadOnlyList<PatrolArea> PatrolAreas => _patrolAreas;

    /// <summary>The source of the patrol points of the enemies made from now on.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>
    /// The hearth stays inactive until its place, type and injected members are set, so code that
    /// runs on activation finds them ready.
    /// </summary>
    public Build AddHearth(Vector3 position)
    {
        var go = new GameObject(Runtime, "Hearth");
        go.SetActive(false);
        go.Transform.Position = position;
        var build = go.AddComponent<Build>();
        build.Type = BuildingType.Hearth;
        Part(go.Transform, "Stones", PrimitiveMesh.Cylinder(0.9f, 0.4f, 16), new Vector3(0f, 0.2f, 0f), new Material("Stones", StoneColor));
        var flame = new Material("Flame", FlameColor) { EmissionColor = new Color(0.9f, 0.4f, 0.05f) };
        Part(go.Transform, "Flame", PrimitiveMesh.Cone(0.55f, 1.3f, 12), new Vector3(0f, 0.4f, 0f), flame);
        // This object is built by hand and not from a template, so injection has to be asked for
        // explicitly.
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

    /// <summary>
    /// The patrol area is a separate object, not a child of the enemy, so it stays put while the
    /// enemy walks. Its centre is used as given, whereas the enemy's own position is moved to the
    /// walkable surface.
    /// </summary>
    public Enemy AddEnemy(string name, Vector3 position, Vector3 patrolCenter)
    {
        var area = new GameObject(Runtime, name + " patrol area");
        area.Transform.Position = patrolCenter;
        var patrol = area.AddComponent<PatrolArea>();
        // Takes the source as it is now; setting the Random property later does not change areas
        // already made.
        patrol.Random = Random;
        _patrolAreas.Add(patrol);

        var enemy = Place(Container.InstantiateTemplate<Enemy>(_enemyTemplate), name, position);
        // BuildEnemy knows nothing of a particular area, so the field is null until this line.
        enemy.PatrolArea = patrol;
        _enemies.Add(enemy);
        return enemy;
    }

    private T Place<T>(T character, string name, Vector3 position) where T : Character
    {
        character.GameObject.Name = name;
        // The search has no distance limit, so a position off the ground still finds a point on
        // the surface. If sampling returns null, the requested position is used unchanged.
        character.Transform.Position = Surface.SamplePosition(position, float.MaxValue)?.Position ?? position;
        return character;
    }

    /// <summary>
    /// Each preset keeps its own reference to the hero, so a preset added to the machine needs its
    /// owner set here too.
    /// </summary>
    private GameObject BuildHero(Transform? parent)
    {
        var go = new GameObject(Runtime, "Hero", parent) { Layer = HeroLayer };
        var hero = go.AddComponent<Hero>();
        var machine = go.AddComponent<HeroesMachine>();
        Equip(hero, machine, _heroMark, detectRadius: 7f, detects: EnemyLayer, speed: 3.5f);
        machine.WarmPreset.hero = hero;
        machine.CollectResourcePreset.hero = hero;
        machine.DropResourcesPreset.hero = hero;
        machine.ChasePreset.hero = hero;
        machine.AttackPreset.hero = hero;
        // Half of the 100 health Equip gives each character; the enemy's power is a tenth of it.
        machine.AttackPreset.damagePower = 50;
        return go;
    }

    private GameObject BuildEnemy(Transform? parent)
    {
        var go = new GameObject(Runtime, "Enemy", parent) { Layer = EnemyLayer };
        var enemy = go.AddComponent<Enemy>();
        var machine = go.AddComponent<EnemyMachine>();
        // With the 0.5 body radius added, a hero senses an enemy within 7.5 and an enemy senses a
        // hero within 6.5, so on a slow approach the hero notices first.
        Equip(enemy, machine, _enemyMark, detectRadius: 6f, detects: HeroLayer, speed: 2.6f);
        machine.PatrolPreset.enemy = enemy;
        machine.ChasePreset.enemy = enemy;
        machine.DeathPreset.enemy = enemy;
        machine.AttackPreset.enemy = enemy;
        machine.AttackPreset.damagePower = 10;
        return go;
    }

    /// <summary>
    /// Adds the components heroes and enemies share, then links them through the character's
    /// fields. Character.Start uses the machine, collider and detector, and Update the agent and
    /// animations, so all must be set before those run.
    /// </summary>
    private void Equip(Character character, FSM.Machine machine, Material mark, float detectRadius, int detects, float speed)
    {
        var go = character.GameObject;
        // The body (white until a state colours it) carries a head in the colour of its side, and a nose where it faces.
        var bodyRenderer = Part(go.Transform, "Body", _bodyMesh, new Vector3(0f, 0.9f, 0f), _bodyMaterial);
        bodyRenderer.CastShadows = true;
        // A child of the body, so it follows when the body part is moved or tilted. Its height
        // adds up to 0.9 + 1.0 = 1.9 above the character's origin.
        var head = Part(bodyRenderer.Transform, "Head", _headMesh, new Vector3(0f, 1.0f, 0f), mark);
        // The box is 0.3 deep and centred on the head's surface, so it spans 0.15 to 0.45 forward
        // and half of it sticks out.
        Part(head.Transform, "Nose", _noseMesh, new Vector3(0f, -0.02f, 0.3f), mark);
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 540f;
        agent.StoppingDistance = 0.2f;
        agent.Radius = 0.5f;

        var body = go.AddComponent<BodyVolume>();
        var trigger = go.AddComponent<ProximityTrigger>();
        trigger.Radius = detectRadius;
        // The trigger tests this mask against 1 shifted by a body's layer: detecting layer 9 gives
        // 512, which leaves out bodies on layer 8.
        trigger.LayerMask = 1 << detects;
        var detector = go.AddComponent<PersonagesDetector>();
        // The detector subscribes in OnEnable and skips that when the trigger is null, so this
        // must be set before it is enabled.
        detector.trigger = trigger;

        var personageBody = go.AddComponent<PersonageBody>();
        // The body copies the renderer's materials in Awake. Without a renderer by then no copy is
        // made, and a colour change would reach the material shared by all characters.
        personageBody.meshRenderer = bodyRenderer;

        var animator = go.AddComponent<CharacterAnimator>();
        // Raise falls halfway through the 0.6 clip and Finish at its very end. CharacterDrawable
        // compares the names Attack and Death as text, so a renamed clip must be changed there
        // too.
        animator.AddClip("Attack", 0.6f, false, (0.3f, "Raise"), (0.6f, "Finish"));
        animator.AddClip("Death", 1f, true);
        var animations = go.AddComponent<PersonageAnimations>();
        animations.animator = animator;
        animations.personage = character;
        var pose = go.AddComponent<CharacterPose>();
        pose.animator = animator;
        pose.body = bodyRenderer.Transform;
        go.AddComponent<HealthBar>().character = character;

        machine.Transitions = Transitions;
        character.agent = agent;
        character.mainCollider = body;
        character.machine = machine;
        character.EnemyDetector = detector;
        character.Body = personageBody;
        // A new object per character; a shared one would make them all lose health together.
        character.Stats = new Stats(100);
        character.Animations = animations;
    }

    /// <summary>
    /// Creates a child object with a renderer, placed relative to its parent. The mesh and material
    /// are passed on without copying here, which lets parts share them.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 localPosition, Material material)
    {
        var go = new GameObject(parent.GameObject.Runtime, name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
