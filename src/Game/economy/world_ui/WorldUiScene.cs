using Engine.Content;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using ParticlesSystem;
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

    public static Installer[] Build(GameObject root, IContentLoader content)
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

        var worldUiInstaller = root.AddComponent<WorldUIInstaller>();
        worldUiInstaller.worldItemSpawner = spawner;
        var particleInstaller = root.AddComponent<ParticlePoolInstaller>();
        particleInstaller._particlePool = particles;
        var notifierInstaller = root.AddComponent<UINotifierInstaller>();
        notifierInstaller.uiNotifier = notifier;
        return [worldUiInstaller, particleInstaller, notifierInstaller];
    }
}
