/*
 * Pins down how DiContainer binds, builds, resolves, reports errors and disposes, using small
 * nested classes that leave a trace when the container touches them. The tests follow the
 * container's own order of use: bind, call Build, then Resolve. In the ordering tests a Log bound
 * as an instance is injected into the helpers, so its entries show when objects were created,
 * injected and initialized. Other tests build parent and child containers and check which one owns
 * an object, and the error test compares whole messages.
 */
using Engine.DI;

namespace Engine.Tests.DI;

public sealed class ContainerTests
{
    /// <summary>
    /// A type of its own, so the container can find it by type, while still being a list of strings
    /// that Assert.Equal compares entry by entry.
    /// </summary>
    public sealed class Log : List<string>;

    public sealed class LazyService
    {
        public LazyService(Log log) => log.Add("create Lazy");
    }

    public sealed class EagerService
    {
        public EagerService(Log log) => log.Add("create Eager");
    }

    public sealed class SecondEager
    {
        public SecondEager(Log log) => log.Add("create SecondEager");
    }

    public sealed class Transient;

    [Fact]
    public void EagerBindingsAreCreatedAtBuildInBindingOrderAndLazyOnesOnFirstRequest()
    {
        var log = new Log();
        var container = new DiContainer();
        container.Bind<Log>().FromInstance(log);
        container.Bind<LazyService>().AsSingle();
        container.Bind<SecondEager>().AsSingle().NonLazy();
        container.Bind<EagerService>().AsSingle().NonLazy();
        container.Bind<Transient>().AsTransient();

        container.Build();
        // LazyService is bound first yet has no entry, and SecondEager comes before EagerService
        // because it was bound before it.
        Assert.Equal(["create SecondEager", "create Eager"], log);

        var lazy = container.Resolve<LazyService>();
        Assert.Same(lazy, container.Resolve<LazyService>());
        // Adds no entry, because Build has already created this single.
        container.Resolve<EagerService>();
        // LazyService was resolved twice but logs one creation, so the second request got the
        // stored object.
        Assert.Equal(["create SecondEager", "create Eager", "create Lazy"], log);
        Assert.NotSame(container.Resolve<Transient>(), container.Resolve<Transient>());
    }

    public sealed class LateInit : IInitializable
    {
        private readonly Log _log;

        public LateInit(Log log)
        {
            _log = log;
            log.Add("create LateInit");
        }

        public void Initialize() => _log.Add("init LateInit");
    }

    /// <summary>
    /// Implements IInitializable, but the test binds it under its own type alone. The expected log
    /// therefore has its creation and no "init OwnTypeOnly": the container goes by the bound types,
    /// not by what the object implements.
    /// </summary>
    public sealed class OwnTypeOnly : IInitializable
    {
        private readonly Log _log;

        public OwnTypeOnly(Log log)
        {
            _log = log;
            log.Add("create OwnTypeOnly");
        }

        public void Initialize() => _log.Add("init OwnTypeOnly");
    }

    /// <summary>
    /// Gets its log by field injection, so Initialize would fail on a null field if it ran before
    /// injection. It logs nothing on creation, which is why the expected list has no such entry.
    /// </summary>
    public sealed class ByInterface : IInitializable
    {
        [Inject] private readonly Log _log = null!;

        public void Initialize() => _log.Add("init ByInterface");
    }

    public sealed class EagerInit : IInitializable
    {
        private readonly Log _log;

        public EagerInit(Log log)
        {
            _log = log;
            log.Add("create EagerInit");
        }

        public void Initialize() => _log.Add("init EagerInit");
    }

    /// <summary>
    /// Created by the test and handed over with FromInstance, so its dependencies can't come
    /// through a constructor and arrive through Construct instead.
    /// </summary>
    public sealed class SceneWidget
    {
        public EagerInit? Eager { get; private set; }

        [Inject]
        public void Construct(Log log, EagerInit eager)
        {
            Eager = eager;
            log.Add("inject SceneWidget");
        }
    }

    [Fact]
    public void InitializeRunsOnceInBindingOrderAfterEveryObjectIsInjected()
    {
        var log = new Log();
        var widget = new SceneWidget();
        var container = new DiContainer();
        container.Bind<Log>().FromInstance(log);
        container.BindInterfacesAndSelfTo<LateInit>().AsSingle();
        container.Bind<OwnTypeOnly>().AsSingle().NonLazy();
        container.Bind<SceneWidget>().FromInstance(widget);
        container.Bind<IInitializable>().To<ByInterface>().AsSingle().NonLazy();
        container.BindInterfacesAndSelfTo<EagerInit>().AsSingle().NonLazy();

        container.Build();
        // These two requests come after Build and must neither create the objects again nor run
        // Initialize a second time.
        container.Resolve<LateInit>();
        container.Resolve<OwnTypeOnly>();

        // Eager singles are created first, then the ready-made widget is injected. LateInit is
        // lazy but bound as IInitializable, so Build creates it when it gathers the objects to
        // initialize. Initialize then follows binding order, which puts LateInit first although it
        // was created last.
        Assert.Equal(
        [
            "create OwnTypeOnly", "create EagerInit",
            "inject SceneWidget",
            "create LateInit", "init LateInit", "init ByInterface", "init EagerInit",
        ], log);
        Assert.Same(container.Resolve<EagerInit>(), widget.Eager);
    }

    /// <summary>
    /// Asks for the container itself, which lets the test see which container built it.
    /// </summary>
    public sealed class AppService(DiContainer container)
    {
        public DiContainer Container { get; } = container;
    }

    public sealed class SceneService(AppService app, DiContainer container)
    {
        public AppService App { get; } = app;
        public DiContainer Container { get; } = container;
    }

    public sealed class AppInstaller : Installer
    {
        public override void InstallBindings() => Container.Bind<AppService>().AsSingle();
    }

    public sealed class SceneInstaller : Installer
    {
        public override void InstallBindings() => Container.Bind<SceneService>().AsSingle();
    }

    [Fact]
    public void ChildContainersSeeTheParentAndKeepSinglesOfTheirOwn()
    {
        // A null parent makes this the root; the two scene containers below are siblings under it.
        var app = DiContext.Build(null, new AppInstaller());
        var first = DiContext.Build(app, new SceneInstaller());
        var second = DiContext.Build(app, new SceneInstaller());

        var a = first.Resolve<SceneService>();
        var b = second.Resolve<SceneService>();

        Assert.NotSame(a, b);
        Assert.Same(a, first.Resolve<SceneService>());
        Assert.Same(app.Resolve<AppService>(), a.App);
        Assert.Same(a.App, b.App);
        Assert.Same(first, a.Container);
        // AppService was requested through a child, but it is built by the container that holds
        // its binding and so receives that one.
        Assert.Same(app, a.App.Container);
        // Lookup goes from child to parent and not back down. TryResolve answers null here, where
        // Resolve would throw.
        Assert.Null(app.TryResolve<SceneService>());
    }

    /// <summary>
    /// Counts calls instead of setting a flag, so a second disposal would show up as 2.
    /// </summary>
    public class Tracked : IDisposable
    {
        public int Disposed { get; private set; }

        public void Dispose() => Disposed++;
    }

    public sealed class AppTracked : Tracked;

    public sealed class SceneTracked : Tracked;

    public sealed class InstanceTracked : Tracked;

    public sealed class PoolTracked : Tracked;

    [Fact]
    public void DisposingAChildDisposesWhatItCreatedAndOnlyThat()
    {
        var app = new DiContainer();
        app.Bind<AppTracked>().AsSingle().NonLazy();
        app.Build();
        var instance = new InstanceTracked();
        var scene = app.CreateChild();
        scene.Bind<SceneTracked>().AsSingle();
        scene.Bind<InstanceTracked>().FromInstance(instance);
        scene.Build();
        var pool = scene.CreateChild();
        pool.Bind<PoolTracked>().AsSingle();
        pool.Build();

        // SceneTracked and PoolTracked are lazy, so they have to be requested before Dispose, or
        // there would be no objects to dispose. AppTracked is requested through the scene but
        // still belongs to the app container.
        var appTracked = scene.Resolve<AppTracked>();
        var sceneTracked = scene.Resolve<SceneTracked>();
        var poolTracked = pool.Resolve<PoolTracked>();
        scene.Dispose();

        Assert.Equal(1, sceneTracked.Disposed);
        // The pool container is a child of the scene, so disposing the scene reaches it and what
        // it created.
        Assert.Equal(1, poolTracked.Disposed);
        Assert.True(pool.IsDisposed);
        // An object passed in with FromInstance stays the caller's to dispose.
        Assert.Equal(0, instance.Disposed);
        Assert.Equal(0, appTracked.Disposed);
        Assert.Same(appTracked, app.Resolve<AppTracked>());
        Assert.Throws<ObjectDisposedException>(() => scene.Resolve<SceneTracked>());
    }

    public interface IFoo;

    public sealed class Bar(IFoo foo)
    {
        public IFoo Foo { get; } = foo;
    }

    public sealed class Baz(Bar bar)
    {
        public Bar Bar { get; } = bar;
    }

    /// <summary>
    /// Takes Baz through a property, so the chain from Qux to IFoo crosses from member injection
    /// into constructor injection.
    /// </summary>
    public sealed class Qux
    {
        [Inject] public Baz Baz { get; private set; } = null!;
    }

    public sealed class Widget
    {
        [Inject] private readonly IFoo _foo = null!;

        public IFoo Foo => _foo;
    }

    public sealed class Exploding
    {
        public Exploding() => throw new InvalidOperationException("boom");
    }

    public sealed class NeedsExploding(Exploding exploding)
    {
        public Exploding Exploding { get; } = exploding;
    }

    public sealed class CycleA(CycleB b)
    {
        public CycleB B { get; } = b;
    }

    /// <summary>
    /// Closes the cycle through a property: CycleA's constructor needs a CycleB, whose injection
    /// needs the CycleA still being constructed.
    /// </summary>
    public sealed class CycleB
    {
        [Inject] public CycleA A { get; private set; } = null!;
    }

    /// <summary>
    /// IFoo is left unbound in every scenario. The message names the direct dependent first and
    /// then, in brackets, those further out: for Qux, Bar needs IFoo, Baz needs Bar and Qux needs
    /// Baz, giving "Bar (via Baz, Qux)".
    /// </summary>
    [Theory]
    [InlineData("requested", "Type IFoo is not bound.")]
    [InlineData("constructor chain", "Type IFoo is not bound, and is a dependency of Bar (via Baz).")]
    [InlineData("property chain", "Type IFoo is not bound, and is a dependency of Bar (via Baz, Qux).")]
    [InlineData("scene instance", "Type IFoo is not bound, and is a dependency of Widget.")]
    [InlineData("eager", "Type IFoo is not bound, and is a dependency of Bar (via Baz).")]
    [InlineData("constructor throws", "Creating Exploding failed, needed by NeedsExploding: boom")]
    [InlineData("cycle", "Circular dependency CycleA -> CycleB -> CycleA, needed by CycleB (via CycleA).")]
    public void ResolutionErrorsNameTheMissingTypeAndWhatNeededIt(string scenario, string expected)
    {
        var container = new DiContainer();
        container.Bind<Bar>().AsSingle();
        var baz = container.Bind<Baz>().AsSingle();
        // Makes Build create Baz, so the error comes from Build without any request.
        if (scenario == "eager") baz.NonLazy();
        container.Bind<Qux>().AsSingle();
        container.Bind<Exploding>().AsSingle();
        container.Bind<NeedsExploding>().AsSingle();
        container.Bind<CycleA>().AsSingle();
        container.Bind<CycleB>().AsSingle();
        // Bound in this scenario alone, because Build injects ready-made instances and would fail
        // in all the others too.
        if (scenario == "scene instance") container.Bind<Widget>().FromInstance(new Widget());
        // Null stands for the scenarios in which Build itself has to throw, "scene instance" and
        // "eager".
        Type? requested = scenario switch
        {
            "requested" => typeof(IFoo),
            "constructor chain" => typeof(Baz),
            "property chain" => typeof(Qux),
            "constructor throws" => typeof(NeedsExploding),
            "cycle" => typeof(CycleA),
            _ => null,
        };

        var error = Assert.Throws<InjectionException>(() =>
        {
            container.Build();
            if (requested is not null) container.Resolve(requested);
        });

        Assert.Equal(expected, error.Message);
        if (scenario == "constructor throws") Assert.IsType<InvalidOperationException>(error.InnerException);
        if (scenario == "constructor chain")
        {
            Assert.Equal(typeof(IFoo), error.MissingType);
            // Ordered from the type that needed IFoo directly outwards to the requested one.
            Assert.Equal([typeof(Bar), typeof(Baz)], error.Dependents);
        }
    }

    [Fact]
    public void BindingsDescribeTheContainersOwnBindingsInOrder()
    {
        var log = new Log();
        var parent = new DiContainer();
        parent.Bind<Log>().FromInstance(log);
        parent.Build();
        var child = parent.CreateChild();
        child.Bind<EagerService>().AsSingle().NonLazy();
        child.BindInterfacesAndSelfTo<LazyService>().AsSingle();
        child.Bind<Transient>().AsTransient();

        var bindings = child.Bindings;

        // The parent's Log is absent, and LazyService gives one entry although it was bound
        // through BindInterfacesAndSelfTo.
        Assert.Equal([typeof(EagerService), typeof(LazyService), typeof(Transient)], bindings.Select(b => b.Implementation));
        Assert.Equal([true, true, false], bindings.Select(b => b.Single));
        Assert.Equal([true, false, false], bindings.Select(b => b.Eager));
        Assert.True(Assert.Single(parent.Bindings).IsInstance);
    }
}
