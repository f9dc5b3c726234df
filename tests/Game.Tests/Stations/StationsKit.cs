using DialogSystem;
using Engine.DI;
using Engine.Scenes;
using Ravnix.Modules.Haptic;
using Ravnix.UI;
using SelectionSystem;
using Stations;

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
        return kit;
    }

    public override void InstallBindings()
    {
        Container.Bind<SelectionsManager>().AsSingle().NonLazy();
        if (_bindCamera) Container.Bind<CameraController>().FromInstance(CameraController);
        Container.Bind<BuyStationPanel>().FromInstance(BuyPanel);
        Container.Bind<UpgradeStationPanel>().FromInstance(UpgradePanel);
        Container.Bind<MenuUI>().FromInstance(Menu);
        Container.Bind<RewardPopUpManager>().FromInstance(RewardPopUps);
        Container.Bind<DialogManager>().FromInstance(Dialogs);
        Container.Bind<IHapticService>().FromInstance(new HapticService(new Device(Pulses)));
    }

    private static T Child<T>(GameObject root, string name) where T : Component, new() =>
        new GameObject(root.Runtime, name, root.Transform).AddComponent<T>();

    private sealed class Device(List<HapticPulse> pulses) : IVibrationDevice
    {
        public bool Enabled { get; set; } = true;

        public void Play(HapticPulse pulse) => pulses.Add(pulse);
    }
}
