using AdsManagment;
using BoostersSystem;
using CSVLoaderSystem;
using DailyGiftSystem;
using DialogSystem;
using Engine.DI;
using OfflineAwardsSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using TutorialSystem;

namespace Installers;

/// <summary>Binds the ads service of the persistent tree and the watched-ads tracker; both are seen from every scene.</summary>
public sealed class AdsInstaller : Installer
{
    public AdsManager? adsManager;

    public override void InstallBindings()
    {
        Container.Bind<IAdsManager>().FromInstance(SceneInstances.Required(adsManager, this)).NonLazy();
        Container.Bind<IAdsTracker>().To<AdsTracker>().AsSingle().NonLazy();
    }
}

/// <summary>Binds the daily gift service of the persistent tree, seen from every scene.</summary>
public sealed class DailyGiftInstaller : Installer
{
    public DailyGiftManager? dailyGiftManager;

    public override void InstallBindings() =>
        Container.Bind<IDailyGiftManager>().FromInstance(SceneInstances.Required(dailyGiftManager, this)).NonLazy();
}

/// <summary>Binds the table loader of the persistent tree; the start scene sees it.</summary>
public sealed class CSVLoaderInstaller : Installer
{
    public CSVLoader? csvLoader;

    public override void InstallBindings() => Container.Bind<CSVLoader>().FromInstance(SceneInstances.Required(csvLoader, this));
}

/// <summary>Binds the haptic service over the device's vibration.</summary>
public sealed class HapticInstaller : Installer
{
    public IVibrationDevice? vibrationDevice;

    public override void InstallBindings() =>
        Container.Bind<IHapticService>().FromInstance(new HapticService(SceneInstances.Required(vibrationDevice, this)));
}

/// <summary>Binds the asset provider over the game's content.</summary>
public sealed class AssetProviderInstaller : Installer
{
    public override void InstallBindings() => Container.Bind<IAssetProvider>().To<ResourcesAssetProvider>().AsSingle();
}

/// <summary>Binds the stage scene's camera rig.</summary>
public sealed class CameraInstaller : Installer
{
    public CameraController? cameraController;

    public override void InstallBindings() => Container.Bind<CameraController>().FromInstance(SceneInstances.Required(cameraController, this));
}

/// <summary>Binds the stage scene's tutorial manager.</summary>
public sealed class TutorialSystemInstaller : Installer
{
    public TutorialManager? tutorialManager;

    public override void InstallBindings() => Container.Bind<TutorialManager>().FromInstance(SceneInstances.Required(tutorialManager, this));
}

/// <summary>Binds the stage scene's dialog manager.</summary>
public sealed class DialogInstaller : Installer
{
    public DialogManager? dialogManager;

    public override void InstallBindings() => Container.Bind<DialogManager>().FromInstance(SceneInstances.Required(dialogManager, this));
}

/// <summary>Binds the stage scene's offline-earnings keeper, created with the container.</summary>
public sealed class OfflineAwardsInstaller : Installer
{
    public OfflineAwardsManagerBase? offlineAwardsManager;

    public override void InstallBindings() =>
        Container.Bind<OfflineAwardsManagerBase>().FromInstance(SceneInstances.Required(offlineAwardsManager, this)).NonLazy();
}

/// <summary>Binds the running profit booster, created with the container.</summary>
public sealed class ProfitBoosterInstaller : Installer
{
    public override void InstallBindings() => Container.Bind<ProfitBoosterManager>().AsSingle().NonLazy();
}
