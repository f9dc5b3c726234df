/*
 * Builds the stage's floating UI without the rest of the game, wiring by hand the few services its
 * parts need. Build creates the scene under an inactive root, binds and injects a container, and
 * only then activates the root and asks the spawner for items. Lasting items are shown once over
 * the blocks and around a ring, while the repeating ones are handed to DemoDriver, which counts
 * each action's period down in Update.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.DI;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using ParticlesSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using UINotifierSystem;
using WorldUISystem;

namespace Game.Desktop.Demos;

/// <summary>
/// The stage's floating UI on its own: every world-anchored item over a row of blocks, the payment hint and the
/// work ring repeating, each particle effect in turn on the ground, and a toast now and then.
/// </summary>
public sealed class WorldUiDemo : IDemo
{
    public string Name => "worldui";

    public string Description => "world-anchored items, particle effects and toasts of the stage";

    public void Build(EngineRuntime runtime)
    {
        var camera = DemoWorld.SetUp(runtime, 14f);
        DemoWorld.Renderer("Ground", PrimitiveMesh.Plane(60, 60), Vector3.Zero, new Material("Ground", DemoWorld.Grass));

        var root = new GameObject("Stage");
        // The root stays inactive until injection is done, so its components do not start running
        // before their dependencies are set. Activating it earlier would break that order.
        root.SetActive(false);
        var rig = new GameObject("CameraRig", root.Transform).AddComponent<CameraController>();
        rig.cameraTransform = camera.Transform;
        rig.SetCameraPosition(new Vector3(0f, 0f, 3f), 0.35f);

        var content = runtime.Services.Find<IContentLoader>() ?? new ContentLoader(ContentLoader.DefaultRoot, runtime.Log);
        var (spawner, particles, notifier) = WorldUiScene.Build(root, content);
        var container = new DiContainer();
        container.Bind<CameraController>().FromInstance(rig);
        container.Bind<IContentLoader>().FromInstance(content);
        container.Bind<IAssetProvider>().To<ResourcesAssetProvider>().AsSingle();
        container.Bind<IHapticService>().FromInstance(new HapticService(new DesktopVibration(runtime.Platform)));
        container.Bind<WorldItemSpawnerBase>().FromInstance(spawner);
        container.Bind<ParticlePool>().FromInstance(particles);
        container.Bind<UINotifier>().FromInstance(notifier);
        container.Build();
        container.InjectGameObject(root);
        root.SetActive(true);

        var blocks = new Transform[6];
        for (int i = 0; i < blocks.Length; i++)
        {
            // Six blocks stand at x from -7.5 to 7.5 in steps of 3, with z alternating between 3
            // and 6; y is half the height of 1.5, so they rest on the ground.
            var position = new Vector3(-7.5f + i * 3f, 0.75f, 3f + (i % 2) * 3f);
            blocks[i] = DemoWorld.Renderer("Block " + i, PrimitiveMesh.Box(new Vector3(1.8f, 1.5f, 1.8f)), position, new Material("Block", Color.FromHex("#F2C14E")), shadow: true).Transform;
        }

        spawner.GetItem<LevelBlock>().Show(4, blocks[0], 2.5f);
        var icons = new ResourcesAssetProvider(content).Load<BubbleIcons>(AssetPath.BubbleIcons) ?? new BubbleIcons();
        var needs = icons.bubbleIcons.ToArray();
        for (int i = 0; i < needs.Length; i++)
        {
            // Every waiting bubble in a ring over the ground, each with its station's need.
            var spot = new GameObject("Bubble spot " + i).Transform;
            // Spreads the spots evenly on a circle of radius 6 around (0, 0, 3): with four icons,
            // the second sits at (0, 0, 9). With no icons the loop is skipped, so this division is
            // not reached.
            float a = i * MathF.Tau / needs.Length;
            spot.Position = new Vector3(MathF.Cos(a) * 6f, 0f, 3f + MathF.Sin(a) * 6f);
            spawner.GetItem<Bubble>().Show(spot, needs[i].Icon, 1f);
        }
        spawner.GetItem<NewPurchase>().Show(StationType.SnackBar, 2, blocks[2], 3f, null);
        spawner.GetItem<InvestorView>().Show(blocks[3], 2.5f, 12500);
        var mark = spawner.GetItem<RaidMoveMark>();
        mark.Show(blocks[4], 2.5f);
        mark.SetTimer("04:59");
        spawner.GetItem<SelectionHand>().Show(blocks[5], 2.5f);
        spawner.GetItem<DialogBubble>().Show(blocks[4], 5f, null);

        var kinds = Enum.GetValues<ParticleType>().Where(k => k != ParticleType.None).ToArray();
        var driver = new GameObject("Demo driver").AddComponent<DemoDriver>();
        driver.Every(1.6f, () => spawner.GetItem<InfoHint>().Show(blocks[2], 2f, "+" + NumberConverterSystem.NumberConverter.Format(1250)));
        driver.Every(2.4f, () => spawner.GetItem<ProgressBubble>().Show(blocks[1], 5.5f, 2f));
        int next = 0;
        driver.Every(0.9f, () =>
        {
            // The kind uses the counter before the increment and the place uses it after: the
            // first call plays kinds[0] at x = -3. The places cycle through five x values from -6
            // to 6.
            var kind = kinds[next++ % kinds.Length];
            var at = new Vector3(-6f + (next % 5) * 3f, 0.3f, 0f);
            // This kind needs a flight path, so it drops from 6 units above the spot; the others
            // play on the spot itself.
            if (kind == ParticleType.ProjectileNewPurchase) particles.PlayProjectaile(kind, at + Vector3.UnitY * 6f, at, 4f, null);
            else particles.PlayParticle(at, kind);
        });
        // The screen size is read at each toast, so the position follows a resized window.
        driver.Every(2.2f, () => notifier.Spawn(new Vector2(runtime.Platform.ScreenWidth * 0.5f, runtime.Platform.ScreenHeight * 0.3f), "Not enough resources!"));
    }

    /// <summary>Runs the demo's repeating actions on game time.</summary>
    private sealed class DemoDriver : Component
    {
        /// <summary>
        /// Left is a one-element array because the loop in Update works on copies of the tuple's
        /// values; the array is shared, so the countdown survives from frame to frame.
        /// </summary>
        private readonly List<(float Period, Action Action, float[] Left)> _actions = new();

        /// <summary>
        /// Runs the action once immediately, so all it uses must be ready at the call. Do not call
        /// this from inside an action: adding to the list while Update enumerates it throws.
        /// </summary>
        public void Every(float period, Action action)
        {
            action();
            _actions.Add((period, action, [period]));
        }

        protected override void Update()
        {
            foreach (var (period, action, left) in _actions)
            {
                left[0] -= Runtime.Clock.DeltaTime;
                if (left[0] > 0f) continue;
                // Adding the period instead of resetting keeps the overshoot: at -0.02 with a
                // period of 0.9 the next wait is 0.88. After a very long frame the value stays
                // negative, and the action runs once per frame until it has caught up.
                left[0] += period;
                action();
            }
        }
    }
}
