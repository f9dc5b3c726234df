using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Ravnix.Modules.AssetProvider;

namespace DailyGiftSystem;

/// <summary>
/// The main screen's gift button: its badge shows while a gift waits, and once every day of the calendar is
/// claimed the button goes for good. The screen opens the calendar window on a tap and tells
/// <see cref="Opened"/>; the tutorial's step that points at the button watches <see cref="OnOpened"/> and
/// <see cref="OnEnabled"/>.
/// </summary>
public sealed class DailyGiftButton : Component
{
    public GameObject? notifyTransform;
    public Button? button;

    // Optional: a main screen built without the calendar (a test rig of the screen) keeps a bare button.
    [Inject(Optional = true)] private IDailyGiftManager? _dailyGiftManager = null;

    private DailyGiftConfig _dailyGiftConfig = new();
    private bool _subscribed;

    public event Action? OnOpened;
    public event Action? OnEnabled;

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _dailyGiftConfig = assetProvider.Load<DailyGiftConfig>(AssetPath.DailyGiftConfig) ?? new DailyGiftConfig();
        // The screen was built and enabled before the container reached it: watch the calendar from now on.
        if (IsActiveAndEnabled) Watch();
    }

    protected override void OnEnable()
    {
        if (_dailyGiftManager is not null) Watch();
    }

    protected override void OnDisable()
    {
        if (!_subscribed || _dailyGiftManager is null) return;
        _dailyGiftManager.OnClaimed -= CheckAvailability;
        _subscribed = false;
    }

    private void Watch()
    {
        if (!_subscribed)
        {
            _dailyGiftManager!.OnClaimed += CheckAvailability;
            _subscribed = true;
        }
        CheckAvailability();
        OnEnabled?.Invoke();
    }

    /// <summary>The badge while a gift waits; the button gone once every day of the calendar is claimed (at once with no days).</summary>
    public void CheckAvailability()
    {
        if (_dailyGiftManager is null) return;
        notifyTransform?.SetActive(_dailyGiftManager.IsAvialableAwards);
        int day = 1;
        while (day <= _dailyGiftConfig.DayCount && _dailyGiftManager.IsClaimed(day)) day++;
        if (day > _dailyGiftConfig.DayCount) GameObject.SetActive(false);
    }

    /// <summary>Called by the screen once the calendar window is open.</summary>
    public void Opened() => OnOpened?.Invoke();
}
