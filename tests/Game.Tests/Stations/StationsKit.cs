using AdsManagment;
using DialogSystem;
using Engine.DI;
using Engine.Scenes;
using GameResourcesSystem;
using Ravnix.Modules.Haptic;
using Ravnix.UI;
using SelectionSystem;
using Stations;
using UINotifierSystem;

namespace Game.Tests.Stations;

/// <summary>
/// What a station needs around it in a test scene that has no game rooms: the tap registry, the camera rig,
/// both station panels, the window registry, the reward popups, the dialog player and a haptic service,
/// made under the test's root and bound in its scene container.
/// </summary>
public sealed class StationsKit : Installer
{
    public CameraController CameraController { get; private set; } = null!;
    public BuyStationPanel BuyPanel { get; private set; } = null!;
    public UpgradeStationPanel UpgradePanel { get; private set; } = null!;
    public MenuUI Menu { get; private set; } = null!;
    public RewardPopUpManager RewardPopUps { get; private set; } = null!;
    public DialogManager Dialogs { get; private set; } = null!;
    public ResourceAnimator Animator { get; private set; } = null!;
    public Game.Tests.Ui.FakeAds Ads { get; } = new();
    public UINotifier Notifier { get; private set; } = null!;
    public List<HapticPulse> Pulses { get; } = new();

    private bool _bindCamera;

    /// <summary>
    /// Adds the kit's objects under <paramref name="root"/>; install the returned kit with the scene's other
    /// installers. A scene that binds its own camera rig passes it in, and the kit leaves its binding alone.
    /// </summary>
    public static StationsKit AddTo(GameObject root, CameraController? cameraController = null)
    {
        var kit = root.AddComponent<StationsKit>();
        kit._bindCamera = cameraController is null;
        kit.CameraController = cameraController ?? Child<CameraController>(root, "CameraRig");
        var panels = new GameObject(root.Runtime, "StationPanels", root.Transform);
        kit.BuyPanel = panels.AddComponent<BuyStationPanel>();
        kit.UpgradePanel = panels.AddComponent<UpgradeStationPanel>();
        kit.Menu = Child<MenuUI>(root, "UI");
        kit.RewardPopUps = Child<RewardPopUpManager>(root, "RewardPopUps");
        kit.Dialogs = Child<DialogManager>(root, "Dialogs");
        kit.Animator = Child<ResourceAnimator>(root, "FlyIn");
        kit.Notifier = Child<UINotifier>(root, "Toasts");
        kit.Notifier.notifyItemPrefab = NotifyItem.CreateTemplate();
        return kit;
    }

    private bool _bindHaptics = true;
    private bool _bindNotifier = true;

    public override void InstallBindings() => BindInto(Container);

    /// <summary>
    /// Binds the kit into a container that a test builds by hand; one that binds its own haptic service
    /// says so and keeps it; so does one with its own toast notifier.
    /// </summary>
    public void BindInto(DiContainer container, bool bindHaptics = true, bool bindNotifier = true)
    {
        _bindHaptics = bindHaptics;
        _bindNotifier = bindNotifier;
        container.Bind<SelectionsManager>().AsSingle().NonLazy();
        if (_bindCamera) container.Bind<CameraController>().FromInstance(CameraController);
        container.Bind<BuyStationPanel>().FromInstance(BuyPanel);
        container.Bind<UpgradeStationPanel>().FromInstance(UpgradePanel);
        container.Bind<StationLevelController>().AsSingle();
        container.Bind<MenuUI>().FromInstance(Menu);
        container.Bind<RewardPopUpManager>().FromInstance(RewardPopUps);
        container.Bind<IRewardPopUps>().FromInstance(RewardPopUps);
        container.Bind<DialogManager>().FromInstance(Dialogs);
        container.Bind<IStationDialogs>().To<StationDialogs>().AsSingle();
        if (_bindHaptics) container.Bind<IHapticService>().FromInstance(new HapticService(new Device(Pulses)));
        container.Bind<ResourceAnimatorBase>().FromInstance(Animator);
        container.Bind<IAdsManager>().FromInstance(Ads);
        if (_bindNotifier) container.Bind<UINotifier>().FromInstance(Notifier);
    }

    private static T Child<T>(GameObject root, string name) where T : Component, new() =>
        new GameObject(root.Runtime, name, root.Transform).AddComponent<T>();

    private sealed class Device(List<HapticPulse> pulses) : IVibrationDevice
    {
        public bool Enabled { get; set; } = true;

        public void Play(HapticPulse pulse) => pulses.Add(pulse);
    }
}
