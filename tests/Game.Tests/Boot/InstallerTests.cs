/*
 * Checks the binding table each installer produces, without starting the game. A test adds an
 * installer to a holder object, fills the fields it needs, mostly with components made by
 * Instance, and passes it to Describe, which installs it into an empty container and turns the
 * bindings into text lines. Those lines are compared with a written list, so a changed service,
 * implementation, lifetime or position fails the test. One test leaves the instance out and
 * expects an error that names its type.
 */
using AdsManagment;
using BoostersSystem;
using CSVLoaderSystem;
using DailyGiftSystem;
using DialogSystem;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using GlobalMapSystem;
using Installers;
using LevelSystems;
using OfflineAwardsSystem;
using Ravnix.Boot;
using Ravnix.Features.SettingsUI;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.SceneFader;
using Ravnix.SceneLoading;
using Ravnix.StateMachine;
using Ravnix.StateMachine.Main;
using Ravnix.Systems.Input;
using Ravnix.UI;
using Stations;
using TutorialSystem;

namespace Game.Tests.Boot;

public class InstallerTests
{
    /// <summary>
    /// xUnit creates a new InstallerTests for each test, so the host and the holder, with the
    /// components added to it, are not shared between tests.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameObject _holder = new("Installers");

    /// <summary>What an installer binds, one line per binding in order: services, what serves them, lifetime.</summary>
    private static string[] Describe(Installer installer)
    {
        // A new container for each call keeps the list to this installer's bindings, so several
        // installers on the same holder can be described one after another.
        var container = new DiContainer();
        container.Install(installer);
        // Describe resolves nothing itself; it reads the bindings as registered, so a service
        // whose dependencies are bound elsewhere can still be listed.
        return container.Bindings.Select(b =>
        {
            var services = string.Join(" ", b.Services.Select(t => t.Name));
            // IsInstance is tested first, so a supplied object reads "instance" whatever its
            // Single flag says. Eager is independent of that choice and is added to any of the
            // three: an eager single gives "single eager", an eager supplied object "instance
            // eager".
            var lifetime = (b.IsInstance ? "instance" : b.Single ? "single" : "transient") + (b.Eager ? " eager" : "");
            // The arrow is left out when the class is bound under its own type. BootLoader, bound
            // as itself and as IInitializable, gives "BootLoader IInitializable: single eager";
            // DataRegister, bound only through its interface, gives "IDataRegister ->
            // DataRegister: single".
            return b.Services.Contains(b.Implementation)
                ? $"{services}: {lifetime}"
                : $"{services} -> {b.Implementation.Name}: {lifetime}";
        }).ToArray();
    }

    /// <summary>
    /// Puts each component on a child object of its own, named after its type, under the holder.
    /// </summary>
    private T Instance<T>() where T : Component, new() => new GameObject(typeof(T).Name, _holder.Transform).AddComponent<T>();

    [Fact]
    public void The_application_installer_binds_its_table_in_order_with_those_lifetimes()
    {
        // The fields are filled before Describe because installing is when the scene instances are
        // needed; the last test shows the error an empty one gives for CameraInstaller.
        var installer = _holder.AddComponent<ApplicationInstaller>();
        installer.menuUI = Instance<MenuUI>();
        installer.inputSystem = Instance<InputSystem>();
        installer.swipeSystem = Instance<SwipeSystem>();
        installer.levelSystem = Instance<LevelSystem>();
        installer.sceneFaderController = Instance<SceneFaderController>();
        installer.rewardPopUpManager = Instance<RewardPopUpManager>();
        installer.adaptivePerformanceController = Instance<AdaptivePerformanceController>();

        // The arrays are compared item by item, so moving a binding in the installer fails here
        // even when the set stays the same. A new binding needs its line at the same position.
        Assert.Equal(
        [
            $"{nameof(ApplicationStatesFactory)}: single",
            $"{nameof(ApplicationStateMachine)}: single",
            $"{nameof(IDataRegister)} -> {nameof(DataRegister)}: single",
            $"{nameof(IFilePathProvider)} -> {nameof(FilePathProvider)}: single",
            $"{nameof(ISaveDataProvider)} -> {nameof(SaveDataProvider)}: single",
            $"{nameof(IDataFormatter)} -> {nameof(BinaryDataFormatter)}: single",
            $"{nameof(FileDataStreamer)}: single",
            $"{nameof(IDataFileStreamer)} -> {nameof(BackgroundDataFileStreamer)}: single",
            $"{nameof(ISaveLoadSystem)} -> {nameof(SaveLoadSystem)}: single eager",
            $"{nameof(MenuUI)}: instance eager",
            $"{nameof(InputSystem)}: instance",
            $"{nameof(SwipeSystem)}: instance",
            $"{nameof(LevelSystem)}: instance",
            $"{nameof(SceneFaderController)}: instance",
            $"{nameof(RewardPopUpManager)}: instance",
            $"{nameof(SettingsManager)}: single eager",
            $"{nameof(GlobalMapService)}: single eager",
            $"{nameof(ResourcesDataController)}: single eager",
            $"{nameof(GameProgressController)}: single eager",
            $"{nameof(AdsDataController)}: single eager",
            $"{nameof(GameBuildingsController)}: single eager",
            $"{nameof(StationUpgradesController)}: single eager",
            $"{nameof(TasksDataController)}: single eager",
            $"{nameof(TutorialDataController)}: single eager",
            $"{nameof(BoosterDataController)}: single eager",
            $"{nameof(SceneLoader)}: single eager",
            $"{nameof(AdaptivePerformanceController)}: instance eager",
        ], Describe(installer));
    }

    [Fact]
    public void The_boot_and_gameplay_installers_bind_their_entry_points_self_and_interfaces_and_eager()
    {
        // Two names before the colon are one binding, so both services lead to the same single
        // BootLoader. This installer needs no fields filled.
        Assert.Equal([$"{nameof(BootLoader)} {nameof(IInitializable)}: single eager"], Describe(_holder.AddComponent<BootInstaller>()));

        var gameplay = _holder.AddComponent<GameplayInstaller>();
        gameplay.stationsController = Instance<StationsController>();
        gameplay.buyStationPanel = Instance<BuyStationPanel>();
        gameplay.upgradeStationPanel = Instance<UpgradeStationPanel>();
        gameplay.tasksController = Instance<TasksSystem.TasksController>();
        // GameplayLoader is the one eager binding here; the four scene objects are plain
        // instances, unlike MenuUI in the application's table, which is an eager instance.
        Assert.Equal(
        [
            $"{nameof(MainGameplayStatesFactory)}: single",
            $"{nameof(MainGameplayStateMachine)}: single",
            $"{nameof(GameplayLoader)} {nameof(IInitializable)}: single eager",
            $"{nameof(StationsController)}: instance",
            $"{nameof(BuyStationPanel)}: instance",
            $"{nameof(UpgradeStationPanel)}: instance",
            $"{nameof(TasksSystem.TasksController)}: instance",
        ], Describe(gameplay));
    }

    [Fact]
    public void The_service_installers_bind_what_their_owners_ask_for()
    {
        var ads = _holder.AddComponent<AdsInstaller>();
        ads.adsManager = Instance<AdsManager>();
        var dailyGift = _holder.AddComponent<DailyGiftInstaller>();
        dailyGift.dailyGiftManager = Instance<DailyGiftManager>();
        var csv = _holder.AddComponent<CSVLoaderInstaller>();
        csv.csvLoader = Instance<CSVLoader>();
        var haptic = _holder.AddComponent<HapticInstaller>();
        // A plain object, not a component, so it is made directly from the host's platform instead
        // of through Instance. The table expected below lists HapticService as the bound instance,
        // not this device.
        haptic.vibrationDevice = new DesktopVibration(_host.Runtime.Platform);
        var camera = _holder.AddComponent<CameraInstaller>();
        camera.cameraController = Instance<CameraController>();
        var tutorial = _holder.AddComponent<TutorialSystemInstaller>();
        tutorial.tutorialManager = Instance<TutorialManager>();
        var dialog = _holder.AddComponent<DialogInstaller>();
        dialog.dialogManager = Instance<DialogManager>();
        var offline = _holder.AddComponent<OfflineAwardsInstaller>();
        offline.offlineAwardsManager = Instance<OfflineAwardsManager>();

        // Two lifetimes from one installer: the manager is the component supplied above, while the
        // tracker is left for the container to build.
        Assert.Equal([$"{nameof(IAdsManager)} -> {nameof(AdsManager)}: instance eager", $"{nameof(IAdsTracker)} -> {nameof(AdsTracker)}: single eager"], Describe(ads));
        Assert.Equal([$"{nameof(IDailyGiftManager)} -> {nameof(DailyGiftManager)}: instance eager"], Describe(dailyGift));
        Assert.Equal([$"{nameof(CSVLoader)}: instance"], Describe(csv));
        Assert.Equal([$"{nameof(IHapticService)} -> {nameof(HapticService)}: instance"], Describe(haptic));
        // No field is set for this installer, since its binding is a single that the container
        // builds.
        Assert.Equal([$"{nameof(IAssetProvider)} -> {nameof(ResourcesAssetProvider)}: single"], Describe(_holder.AddComponent<AssetProviderInstaller>()));
        Assert.Equal([$"{nameof(CameraController)}: instance"], Describe(camera));
        Assert.Equal([$"{nameof(TutorialManager)}: instance"], Describe(tutorial));
        Assert.Equal([$"{nameof(DialogManager)}: instance"], Describe(dialog));
        // Bound under its base class and not under its own type, which is why the concrete name
        // follows the arrow.
        Assert.Equal([$"{nameof(OfflineAwardsManagerBase)} -> {nameof(OfflineAwardsManager)}: instance eager"], Describe(offline));
        Assert.Equal([$"{nameof(ProfitBoosterManager)}: single eager"], Describe(_holder.AddComponent<ProfitBoosterInstaller>()));
    }

    [Fact]
    public void An_installer_without_its_scene_instance_names_what_is_missing()
    {
        // The controller field is left empty on purpose. As Describe resolves nothing, the error
        // has to come while the bindings are installed or listed, not at first use.
        var error = Assert.Throws<InvalidOperationException>(() => Describe(_holder.AddComponent<CameraInstaller>()));
        Assert.Contains(nameof(CameraController), error.Message);
    }
}
