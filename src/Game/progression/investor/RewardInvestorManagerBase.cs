using System.Numerics;
using AdsManagment;
using Engine.Async;
using Engine.DI;
using Engine.Scenes;

namespace RewardInvestorSystem;

/// <summary>
/// Sends the investor out now and then. The waiter (started by <see cref="Begin"/>) waits until the investor is
/// gone, then the cooldown in whole seconds of game time (halved once a rewarded ad was watched in this run),
/// then shows him at the spawn point nearest to the player's view, and again.
/// </summary>
public abstract class RewardInvestorManagerBase : Component
{
    public float cooldown = 120f;
    public InvestorBase? investor;
    public List<Transform> investorSpawnPoints = new();

    [Inject] private IAdsManager _adsManager = null!;

    private CancellationTokenSource? _cancellationTokenSource;

    /// <summary>True while the waiter runs.</summary>
    public bool IsWaiting => _cancellationTokenSource is not null;

    public abstract Vector3 GetPlayerPosition();

    public virtual void ShowOffer(IInvestorView view, Dictionary<Resource, double> rewards, Action onHide) => view.Show(rewards, onHide);

    /// <summary>Starts the waiter afresh: a running one stops.</summary>
    public void Begin() => Wait(CancellationSourceExtensions.Renew(ref _cancellationTokenSource).Token).Forget();

    /// <summary>
    /// For the developer tools: the investor at the nearest spawn point now, whatever the level and the cooldown;
    /// a running waiter starts over, so the next one comes a cooldown after this one has gone.
    /// </summary>
    public void CallNow()
    {
        if (investor is null || investor.IsBusy) return;
        bool waiting = IsWaiting;
        CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);
        ShowInvestor();
        if (waiting) Begin();
    }

    /// <summary>The wait before the next investor, in whole seconds.</summary>
    public int CooldownSeconds => (int)(_adsManager.HasWatchedAdThisSession ? cooldown / 2f : cooldown);

    /// <summary>The spawn point nearest to <paramref name="player"/>, the earlier one on a tie; the manager's own place when there is none.</summary>
    public Transform ChooseSpawnPoint(Vector3 player)
    {
        var choice = Transform;
        float best = float.MaxValue;
        foreach (var point in investorSpawnPoints)
        {
            float distance = Vector3.Distance(point.Position, player);
            if (distance < best)
            {
                best = distance;
                choice = point;
            }
        }
        return choice;
    }

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);

    private async Task Wait(CancellationToken token)
    {
        while (!token.IsCancellationRequested && investor is not null)
        {
            await GameTask.WaitUntil(() => !investor.IsBusy, token);
            await GameTask.Delay(CooldownSeconds, token);
            ShowInvestor();
        }
    }

    private void ShowInvestor()
    {
        var point = ChooseSpawnPoint(GetPlayerPosition());
        investor!.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        investor.Show();
    }
}

/// <summary>The stage's investor manager: the gate opens at player level <see cref="needLevel"/>; the player's view is the camera rig's pivot.</summary>
public sealed class RewardInvestorManager : RewardInvestorManagerBase
{
    public int needLevel = 2;

    [Inject] private CameraController _cameraController = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private InvestorRenderer _investorRender = null!;

    private bool _listening;

    protected override void OnEnable()
    {
        if (_listening) _progressController.OnLevelUp += CheckGate;
    }

    protected override void OnDisable()
    {
        if (_listening) _progressController.OnLevelUp -= CheckGate;
    }

    protected override void Start()
    {
        _investorRender.HideContent();
        _listening = true;
        _progressController.OnLevelUp += CheckGate;
        CheckGate();
    }

    public override Vector3 GetPlayerPosition() => _cameraController.GetPivotPosition();

    public override void ShowOffer(IInvestorView view, Dictionary<Resource, double> rewards, Action onHide)
    {
        _investorRender.ShowContent();
        view.Show(rewards, () =>
        {
            _investorRender.HideContent();
            onHide();
        });
        _investorRender.Play();
    }

    private void CheckGate()
    {
        if (_progressController.CurrentLevel < needLevel) return;
        Begin();
        _listening = false;
        _progressController.OnLevelUp -= CheckGate;
    }
}
