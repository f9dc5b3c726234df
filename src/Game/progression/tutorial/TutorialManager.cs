using Engine.DI;

namespace TutorialSystem;

/// <summary>The scene's hint queue: the step class of each kind, and the windows that hold the hints back.</summary>
public sealed class TutorialManager : TutorialManagerBase
{
    [Inject(Optional = true)] private ITutorialWindows? _windows = null;

    private readonly Dictionary<Type, TutorialStepType> _stepPairs;

    public TutorialManager()
    {
        _stepPairs = new Dictionary<Type, TutorialStepType>
        {
            [typeof(ClaimProfitStep)] = TutorialStepType.ClaimProfit,
            [typeof(ClaimPurchaseStep)] = TutorialStepType.ClaimPurchase,
            [typeof(SelectStationStep)] = TutorialStepType.SelectStation,
            [typeof(BuildStationStep)] = TutorialStepType.BuildStation,
            [typeof(StationUpgradeStep)] = TutorialStepType.UpgradeStation,
            [typeof(OpenStationUpgradeStep)] = TutorialStepType.OpenStationUpgrade,
        };
    }

    /// <summary>
    /// Adds the kinds whose step classes stand in a room above this one (the main screen's and the shop's steps), so
    /// the table still names every kind by its class.
    /// </summary>
    public void AddStepPair(Type stepClass, TutorialStepType kind) => _stepPairs[stepClass] = kind;

    // A scene without the windows (a test of the stage alone) has no main screen: nothing may show there.
    public override bool BlockNextStep => _windows?.BlocksHints ?? true;

    public override Dictionary<Type, TutorialStepType> StepPairs => _stepPairs;

    public override void OnBeginStep()
    {
    }

    public override void OnEndStep()
    {
    }
}
