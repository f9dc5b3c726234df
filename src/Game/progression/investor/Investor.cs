using Engine.Async;
using Engine.DI;
using Engine.Physics;
using Engine.Scenes;
using ParticlesSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Systems.Sounds;
using Rewards;
using SelectionSystem;
using Stations;
using WorldUISystem;

namespace RewardInvestorSystem;

/// <summary>
/// The investor in the town: shown by the manager's waiter, he offers Money with a floating label over his
/// head; a tap opens the offer window; untapped, he leaves by himself after <see cref="autoHideDelay"/> seconds
/// of game time (also while his window is open: the window stays and still pays).
/// </summary>
public sealed class Investor : InvestorBase, IWorldSelection
{
    public float autoHideDelay = 30f;
    public Collider? colliderKey;

    /// <summary>Where the floating label stands: over his hat.</summary>
    public Transform? labelPoint;

    [Inject] private RewardInvestorManagerBase _manager = null!;
    [Inject] private SelectionsManager _selectionManager = null!;
    [Inject] private IInvestorView _investorView = null!;
    [Inject] private GameBuildingsController _gameBuildingsController = null!;
    [Inject] private GameProgressController _gameProgressController = null!;
    [Inject] private ParticlePool _particlePool = null!;
    [Inject] private WorldItemSpawnerBase _worldItemSpawner = null!;

    private InvestorView? _label;
    private StagesConfig? _stagesConfig;
    private PopUpRewardsConfig _rewardConfig = new();
    private CancellationTokenSource? _cancellationToken;
    private Dictionary<Resource, double> _rewards = new();

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _stagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
        _rewardConfig = assetProvider.Load<PopUpRewardsConfig>(AssetPath.RewardsConfig) ?? new PopUpRewardsConfig();
    }

    /// <summary>The offer of this showing: one entry, Money.</summary>
    public IReadOnlyDictionary<Resource, double> Rewards => _rewards;

    protected override void Awake() => GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _cancellationToken);
        if (colliderKey is not null) _selectionManager?.Unregister(colliderKey);
    }

    protected override void OnShow()
    {
        AutoHide(CancellationSourceExtensions.Renew(ref _cancellationToken).Token).Forget();
        GameObject.SetActive(true);
        Register();
        CalculateRewards();
        _label = _worldItemSpawner.GetItem<InvestorView>();
        _label.Show(labelPoint ?? Transform, 0f, _rewards.GetValueOrDefault(Resource.Money));
        _particlePool.PlayParticle(Transform.Position, ParticleType.PuffInvestor);
        SoundController.PlaySoundWithSoundDelay(SoundName.InvestorShow, 0f);
    }

    protected override void OnHide()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _cancellationToken);
        if (colliderKey is not null) _selectionManager.Unregister(colliderKey);
        _particlePool.PlayParticle(Transform.Position, ParticleType.PuffInvestor);
        _label?.Hide();
        _label = null;
    }

    public void Register()
    {
        if (colliderKey is not null) _selectionManager.Register(colliderKey, this);
    }

    /// <summary>A tap on him: the offer in the window; its close sends him away.</summary>
    public void Select() => _manager.ShowOffer(_investorView, _rewards, Hide);

    private async Task AutoHide(CancellationToken token)
    {
        await GameTask.Delay(TimeSpan.FromMilliseconds(Math.Truncate(autoHideDelay * 1000d)), token);
        if (!token.IsCancellationRequested) Hide();
    }

    // A fresh map each showing: a window still open on the last offer keeps the amounts it shows.
    private void CalculateRewards()
    {
        double money = 0d;
        if (_stagesConfig is { stages.Count: > 0 })
        {
            int level = _gameProgressController.CurrentLevel;
            money = InvestorOffer.Money(_stagesConfig.GetStageBalance(level).StationsConfig, level, _gameBuildingsController, _rewardConfig.InvestorEarnMultiplier);
        }
        _rewards = new Dictionary<Resource, double> { [Resource.Money] = money };
    }
}
