using Engine.DI;
using Engine.Scenes;
using Stations;
using WorldUISystem;

namespace TutorialSystem;

/// <summary>
/// The tutorial's part of the stage: the hint queue with the show limit of every kind, the overlay with its hands, the
/// hints of every station and of the station panels, and the hints that ride on the bank items and the new-workers
/// bubbles of the world-item pool.
/// </summary>
public static class TutorialScene
{
    /// <summary>
    /// How often a kind is shown over the life of the install: enough to teach a new player the loop on the first
    /// stations (collect, build, upgrade, hire, claim) without standing in the way of one who has learnt it.
    /// </summary>
    public static readonly IReadOnlyList<StepRepeating> Limits =
    [
        new(TutorialStepType.ClaimProfit, 3),
        new(TutorialStepType.ClaimPurchase, 2),
        new(TutorialStepType.ClaimQuestReward, 2),
        new(TutorialStepType.OpenUpgrades, 2),
        new(TutorialStepType.UpgradeStage, 2),
        new(TutorialStepType.SelectStation, 3),
        new(TutorialStepType.BuildStation, 3),
        new(TutorialStepType.UpgradeStation, 3),
        new(TutorialStepType.OpenStationUpgrade, 2),
        new(TutorialStepType.OpenDailyGift, 1),
        new(TutorialStepType.ClaimDailyReward, 1),
    ];

    public static TutorialManager Build(Ravnix.Boot.StageBuilder stage)
    {
        var manager = stage.Add<TutorialManager>("Tutorial");
        manager._stepRepeatings.AddRange(Limits);
        var controller = stage.Add<TutorialHighlighController>("TutorialHighlight", manager.GameObject);
        var hands = new GameObject(stage.Runtime, "TutorialHands", controller.HandLayer.Transform.Parent).AddComponent<TutorialHandManager>();
        Engine.UI.RectTransform.Of(hands.GameObject).StretchToParent();
        stage.AddInstaller<Installers.TutorialSystemInstaller>().tutorialManager = manager;
        var overlay = stage.AddInstaller<Installers.TutorialOverlayInstaller>();
        overlay.highlightController = controller;
        overlay.handManager = hands;

        var steps = new GameObject(stage.Runtime, "TutorialSteps", manager.Transform);
        steps.AddComponent<BuildStationStep>();
        steps.AddComponent<StationUpgradeStep>();
        steps.AddComponent<TutorialItemSteps>();
        if (stage.SceneInstance<StationsController>() is { } stations)
        {
            foreach (var station in stations.stations)
            {
                station.GameObject.AddComponent<SelectStationStep>();
                station.GameObject.AddComponent<OpenStationUpgradeStep>();
            }
        }
        return manager;
    }
}

/// <summary>
/// Puts a bank hint on every bank item and a new-workers hint on every claim bubble of the world-item pool, those made
/// before it woke and those made after, so each hint sits on the item it watches.
/// </summary>
public sealed class TutorialItemSteps : Component
{
    [Inject] private WorldItemSpawnerBase _worldItemSpawner = null!;
    [Inject] private DiContainer _container = null!;

    protected override void Awake()
    {
        foreach (var item in _worldItemSpawner.Items) Attach(item);
        _worldItemSpawner.OnItemCreated += Attach;
    }

    protected override void OnDestroy() => _worldItemSpawner.OnItemCreated -= Attach;

    private void Attach(WorldItem item)
    {
        if (item.IsDestroyed) return;
        if (item is TakeItem && item.GetComponent<ClaimProfitStep>() is null) _container.InstantiateComponent<ClaimProfitStep>(item.GameObject);
        else if (item is NewPurchase && item.GetComponent<ClaimPurchaseStep>() is null) _container.InstantiateComponent<ClaimPurchaseStep>(item.GameObject);
    }
}
