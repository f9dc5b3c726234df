using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using ParticlesSystem;
using Ravnix.Boot;
using Ravnix.UI.Kit;
using UINotifierSystem;

namespace WorldUISystem;

/// <summary>
/// The floating parts of one load of the stage: the world-UI canvas with its item pool (under every window),
/// the particle pool, and the toast canvas (over the station panels and windows), each with the installer that
/// binds it. The item and effect templates are registered with the content first.
/// </summary>
public static class WorldUiScene
{
    /// <summary>Under the main screen and every window: the items belong to the town.</summary>
    public const int WorldUiSortOrder = -10;

    /// <summary>Over the panels and windows whose refusals the toasts explain.</summary>
    public const int ToastSortOrder = 50;

    /// <summary>Adds the floating parts to a load of the stage, with their installers.</summary>
    public static void Build(StageBuilder stage)
    {
        var (spawner, particles, notifier) = Build(stage.Root, stage.Content);
        stage.AddInstaller<WorldUIInstaller>().worldItemSpawner = spawner;
        stage.AddInstaller<ParticlePoolInstaller>()._particlePool = particles;
        stage.AddInstaller<UINotifierInstaller>().uiNotifier = notifier;
    }

    /// <summary>The canvases and pools under <paramref name="root"/>, with the templates registered with <paramref name="content"/>.</summary>
    public static (WorldItemSpawner Spawner, ParticlePool Particles, UINotifier Notifier) Build(GameObject root, IContentLoader content)
    {
        WorldItemTemplates.Register(content);
        ParticleTemplates.Register(content);

        var worldUi = new GameObject("WorldUI", root.Transform);
        var canvas = UiKit.Canvas(worldUi, WorldUiSortOrder);
        var spawner = worldUi.AddComponent<WorldItemSpawner>();
        spawner.canvasRect = canvas.Rect;

        var particles = new GameObject("Particles", root.Transform).AddComponent<ParticlePool>();

        var toasts = new GameObject("Toasts", root.Transform);
        UiKit.Canvas(toasts, ToastSortOrder);
        var notifier = toasts.AddComponent<UINotifier>();
        notifier.notifyItemPrefab = NotifyItem.CreateTemplate();
        return (spawner, particles, notifier);
    }
}
