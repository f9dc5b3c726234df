/*
 * Checks how a container fills objects it did not plainly resolve: existing objects, instances
 * made with extra arguments, components, template trees and whole scenes. Most tests start from
 * Built, which binds Dep and Other as singles, and compare injected members with what the same
 * container resolves. Probe records during Awake and OnEnable whether its dependency was already
 * there, which proves the order of injection and waking. The last test joins a project container
 * and one container per scene load, and follows their objects through a scene change.
 */
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.DI;

public sealed class InjectionTests
{
    public sealed class Dep;

    public sealed class Other;

    public interface IMissing;

    /// <summary>
    /// The field and the method are private to the base class, so injection has to look at each
    /// class in the hierarchy; reflection on the derived type alone does not return private base
    /// members.
    /// </summary>
    public class BaseTarget
    {
        [Inject] private readonly Dep _baseField = null!;

        public List<string> Calls { get; } = new();
        public Dep BaseField => _baseField;

        [Inject]
        private void BaseConstruct(Dep dep) => Calls.Add("base");
    }

    public sealed class Target : BaseTarget
    {
        [Inject] private readonly Other _field = null!;
        /// <summary>
        /// IMissing is never bound, so without Optional the injection of Target would throw. With
        /// it the field stays null.
        /// </summary>
        [Inject(Optional = true)] private readonly IMissing? _optional = null;

        public Other Field => _field;
        public IMissing? Optional => _optional;

        [Inject] public Dep Property { get; private set; } = null!;

        public bool MembersSetBeforeConstruct { get; private set; }

        [Inject]
        public void Construct(Dep dep, Other other)
        {
            // Looks at a derived field, a property and a base field at the moment of the call, so
            // it is true only if members of both classes were filled before this method ran.
            MembersSetBeforeConstruct = _field is not null && Property is not null && BaseField is not null;
            Calls.Add("derived");
        }
    }

    /// <summary>
    /// Mixes the three sources Instantiate has to combine: name comes from the caller, dep from the
    /// container, and Other is injected after construction.
    /// </summary>
    public sealed class Named(string name, Dep dep)
    {
        public string Name { get; } = name;
        public Dep Dep { get; } = dep;
        [Inject] public Other Other { get; private set; } = null!;
    }

    /// <summary>
    /// Runs bind after the two default bindings and before Build, so extra bindings are in place
    /// when the container is built.
    /// </summary>
    private static DiContainer Built(Action<DiContainer>? bind = null)
    {
        var container = new DiContainer();
        container.Bind<Dep>().AsSingle();
        container.Bind<Other>().AsSingle();
        bind?.Invoke(container);
        container.Build();
        return container;
    }

    [Fact]
    public void InjectFillsFieldsAndPropertiesThenCallsConstructBaseClassFirst()
    {
        var container = Built();
        var target = new Target();

        container.Inject(target);

        var dep = container.Resolve<Dep>();
        Assert.Same(dep, target.BaseField);
        Assert.Same(dep, target.Property);
        Assert.Same(container.Resolve<Other>(), target.Field);
        Assert.Null(target.Optional);
        Assert.True(target.MembersSetBeforeConstruct);
        Assert.Equal(["base", "derived"], target.Calls);
    }

    [Fact]
    public void InstantiateTakesExtraArgumentsByTypeAndRejectsUnusedOnes()
    {
        var container = Built();

        var made = container.Instantiate<Named>("pump");

        Assert.Equal("pump", made.Name);
        Assert.Same(container.Resolve<Dep>(), made.Dep);
        Assert.Same(container.Resolve<Other>(), made.Other);
        // Instantiate makes a new object on each call and keeps none for reuse, unlike a single.
        Assert.NotSame(made, container.Instantiate<Named>("pump"));
        // No parameter of Named takes the 3, so the call is rejected and the message names the
        // type of the leftover argument.
        var error = Assert.Throws<InjectionException>(() => container.Instantiate<Named>("pump", 3));
        Assert.Contains("Int32", error.Message);
    }

    /// <summary>
    /// Stores what it saw at the time of each callback, so a dependency that arrived later could
    /// not hide a wrong order.
    /// </summary>
    public sealed class Probe : Component
    {
        [Inject] private readonly Dep _dep = null!;

        public Dep? Dep => _dep;
        public bool Woke { get; private set; }
        public bool InjectedAtAwake { get; private set; }
        public bool InjectedAtEnable { get; private set; }

        protected override void Awake()
        {
            Woke = true;
            InjectedAtAwake = _dep is not null;
        }

        protected override void OnEnable() => InjectedAtEnable = _dep is not null;
    }

    public sealed class NeedsMissing : Component
    {
        [Inject] private readonly IMissing _missing = null!;

        public IMissing Missing => _missing;
    }

    /// <summary>
    /// Builds a root and a child with a Probe each. The component with the unbound dependency goes
    /// on the child, after both probes exist, so a failure can be checked against a complete tree.
    /// </summary>
    private static Template ThingTemplate(bool withBrokenChild = false) => new("Thing", parent =>
    {
        var root = new GameObject("Thing", parent);
        root.AddComponent<Probe>();
        var child = new GameObject("Child", root.Transform);
        child.AddComponent<Probe>();
        if (withBrokenChild) child.AddComponent<NeedsMissing>();
        return root;
    });

    [Fact]
    public void InstantiateTemplateInjectsTheWholeTreeBeforeAwake()
    {
        // The host has to come first: GameObject's constructor is given no host, yet the new
        // object lands in this host's active scene.
        var host = new HeadlessHost();
        var container = Built();
        var holder = new GameObject("Holder");

        var thing = container.InstantiateTemplate(ThingTemplate(), holder.Transform);

        Assert.Same(holder.Transform, thing.Transform.Parent);
        var probes = thing.GetComponentsInChildren<Probe>();
        Assert.Equal(2, probes.Length);
        Assert.All(probes, p => Assert.True(p.Woke && p.InjectedAtAwake && p.InjectedAtEnable));
        // The new tree hangs under the holder, and no helper object used while building it is left
        // at the root.
        Assert.Equal([holder], host.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void AFailedTemplateInjectionLeavesNothingBehindAndWakesNothing()
    {
        var host = new HeadlessHost();
        var container = Built();
        Probe[] staged = [];
        var template = ThingTemplate(withBrokenChild: true);
        // Wraps the template to keep hold of the probes, since InstantiateTemplate throws and
        // returns nothing. Inactive objects are included so the search does not depend on the tree
        // being active at that moment.
        var spy = new Template("Spy", parent =>
        {
            var go = template.Instantiate(parent);
            staged = go.GetComponentsInChildren<Probe>(includeInactive: true);
            return go;
        });

        var error = Assert.Throws<InjectionException>(() => container.InstantiateTemplate(spy, null));

        Assert.Equal("Type IMissing is not bound, and is a dependency of NeedsMissing.", error.Message);
        // Guards the next check, as Assert.All passes on an empty array.
        Assert.Equal(2, staged.Length);
        Assert.All(staged, p => Assert.False(p.Woke));
        Assert.Empty(host.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void InstantiateComponentInjectsBeforeAwake()
    {
        _ = new HeadlessHost();
        var container = Built();
        var go = new GameObject("Host");

        var probe = container.InstantiateComponent<Probe>(go);

        Assert.Same(probe, go.GetComponent<Probe>());
        Assert.True(probe.Woke && probe.InjectedAtAwake && probe.InjectedAtEnable);
        Assert.Throws<InjectionException>(() => container.InstantiateComponent<NeedsMissing>(go));
        // The component whose injection failed must not stay on the object.
        Assert.Null(go.GetComponent<NeedsMissing>());
    }

    public sealed class StageState : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Reports each run into a list bound in the project container, so the loaders of all scene
    /// loads end up in the one list the test holds.
    /// </summary>
    public sealed class StageLoader : IInitializable
    {
        [Inject] private readonly StageState _state = null!;
        [Inject] private readonly List<StageLoader> _runs = null!;
        [Inject(Optional = true)] private readonly Probe? _sceneProbe = null;

        public StageState State => _state;
        public bool SceneAwakeAtInitialize { get; private set; }

        public void Initialize()
        {
            // Woke is read here and stored, which shows whether the scene's objects woke before
            // Initialize. A missing probe counts as not awake.
            SceneAwakeAtInitialize = _sceneProbe?.Woke ?? false;
            _runs.Add(this);
        }
    }

    public sealed class ProjectInstaller(List<StageLoader> runs) : Installer
    {
        public override void InstallBindings()
        {
            Container.Bind<List<StageLoader>>().FromInstance(runs);
            Container.Bind<Dep>().AsSingle().NonLazy();
        }
    }

    public sealed class StageInstaller(Probe? sceneProbe = null) : Installer
    {
        public override void InstallBindings()
        {
            // The probe is bound only when given; StageLoader marks it optional and so works
            // without it.
            if (sceneProbe is not null) Container.Bind<Probe>().FromInstance(sceneProbe);
            Container.Bind<StageState>().AsSingle();
            Container.BindInterfacesAndSelfTo<StageLoader>().AsSingle().NonLazy();
        }
    }

    [Fact]
    public void EachSceneLoadGetsANewContainerThatGoesWithTheScene()
    {
        var host = new HeadlessHost();
        var runtime = host.Runtime;
        var persistent = new GameObject("[Project]");
        GameObject.DontDestroyOnLoad(persistent);
        // No binding names this probe, yet it must end up with the project's Dep. Its object is
        // kept across loads so that it can still be checked after two scene changes.
        var projectProbe = persistent.AddComponent<Probe>();
        var runs = new List<StageLoader>();
        var project = ProjectContext.Build(runtime, new ProjectInstaller(runs));
        var sceneProbes = new List<Probe>();
        runtime.Scenes.Register(1, "Stage", scene =>
        {
            var root = new GameObject("Stage");
            // Switched off before the probe is added, which holds back Awake until injection is
            // done. The test does not switch it on again; that is left to the scene context.
            root.SetActive(false);
            var probe = root.AddComponent<Probe>();
            sceneProbes.Add(probe);
            SceneContext.Attach(scene, project, root, new StageInstaller(probe));
        });

        runtime.Scenes.LoadSceneAsync(1);
        // The load is carried out during a frame, so the active scene is read after the step.
        host.Step();
        var first = runtime.Scenes.ActiveScene;
        runtime.Scenes.LoadSceneAsync(1);
        host.Step();
        var second = runtime.Scenes.ActiveScene;

        Assert.Equal(2, runs.Count);
        Assert.NotSame(runs[0], runs[1]);
        Assert.NotSame(runs[0].State, runs[1].State);
        // Loading the second scene unloads the first, which disposes its container and the
        // StageState that container created. The second run's state is still in use.
        Assert.True(runs[0].State.Disposed);
        Assert.False(runs[1].State.Disposed);
        Assert.True(SceneContext.Find(first)!.IsDisposed);
        Assert.Same(project, SceneContext.Find(second)!.Parent);
        Assert.Same(project, ProjectContext.Get(runtime));
        Assert.All(sceneProbes, p => Assert.True(p.InjectedAtAwake));
        Assert.All(runs, r => Assert.True(r.SceneAwakeAtInitialize));
        Assert.NotNull(project.TryResolve<Dep>());
        Assert.Same(project.Resolve<Dep>(), projectProbe.Dep);
        // A runtime takes one project container, so a second Build is refused.
        Assert.Throws<InvalidOperationException>(() => ProjectContext.Build(runtime));
    }
}
