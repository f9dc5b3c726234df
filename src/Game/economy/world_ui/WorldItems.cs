using System.Globalization;
using System.Numerics;
using Engine.DI;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using NumberConverterSystem;
using Ravnix.Modules.Haptic;
using Ravnix.Systems.Sounds;

namespace WorldUISystem;

/// <summary>An icon bubble over a waiting unit: what it needs (a free bank, a worker, service).</summary>
public sealed class Bubble : WorldItem
{
    public Image? iconImage;

    public Sprite? Icon => iconImage?.Sprite;

    public void Show(Transform transform, Sprite? icon, float yOffset)
    {
        if (iconImage is not null)
        {
            iconImage.Sprite = icon;
            // A missing icon leaves the bubble empty rather than a white square.
            iconImage.Enabled = icon is not null;
        }
        Show(transform, yOffset);
    }
}

/// <summary>A tappable speech bubble over a vehicle of the waiting queue; a tap hides it and runs its callback.</summary>
public sealed class DialogBubble : WorldItem
{
    public EventTrigger? eventTrigger;
    private Action? _onClick;

    public void Show(Transform target, float yOffset, Action? onClick)
    {
        _onClick = onClick;
        Show(target, yOffset);
    }

    public void OnClick()
    {
        Hide();
        _onClick?.Invoke();
    }

    protected override void Awake() => eventTrigger?.Add(EventTriggerType.PointerClick, _ => OnClick());
}

/// <summary>
/// The floating "+amount" over a visitor that has paid: it rises 128 canvas units in 1 s with a few coins
/// rising in the world beside it, fades in 0.3 s and then hides itself (free again about 1.45 s after the show).
/// Showing it again while it runs starts it over.
/// </summary>
public sealed class InfoHint : WorldItem
{
    public const float Rise = 128f;
    public const float RiseDuration = 1f;
    public const float FadeDuration = 0.3f;

    public Text? labelText;
    public RectTransform? content;
    public CanvasGroup? canvasGroup;

    /// <summary>The coins that rise with the hint; they live in the world, at the hint's target.</summary>
    public ParticleEmitter? moneyRaiSystem;

    private Tween? _tweenAlpha;
    // Made once for the pooled hint, so a payment's hint makes no delegates.
    private readonly Action _fade;
    private readonly Action _hide;

    public InfoHint()
    {
        _fade = Fade;
        _hide = Hide;
    }

    public string Label => labelText?.Content ?? "";

    public void Show(Transform target, float yOffset, string label)
    {
        content?.Transform.KillTweens();
        _tweenAlpha?.Kill();
        _tweenAlpha = null;

        if (moneyRaiSystem is not null)
        {
            moneyRaiSystem.Transform.Position = target.Position + Vector3.UnitY * yOffset;
            moneyRaiSystem.GameObject.SetActive(true);
            moneyRaiSystem.Stop(clear: true);
            moneyRaiSystem.Play();
        }

        if (content is not null) content.AnchoredPosition = Vector2.Zero;
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        if (labelText is not null) labelText.Content = label;

        if (content is not null)
            content.TweenAnchorPosY(Rise, RiseDuration).OnComplete(_fade);
        else
            Fade();

        Show(target, yOffset);
    }

    private void Fade()
    {
        if (canvasGroup is null)
        {
            Hide();
            return;
        }
        _tweenAlpha = canvasGroup.TweenAlpha(0f, FadeDuration).OnComplete(_hide);
    }

    protected override void Awake()
    {
        if (moneyRaiSystem is not null) return;
        // The coins are drawn by the 3D pass, so their emitter stands in the world, not on the canvas.
        var coins = new GameObject(Runtime, "Hint coins");
        moneyRaiSystem = coins.AddComponent<ParticleEmitter>();
        HintCoins.Configure(moneyRaiSystem);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Transform.KillTweens();
        content?.Transform.KillTweens();
        _tweenAlpha?.Kill();
        if (moneyRaiSystem is { IsDestroyed: false }) GameObject.Destroy(moneyRaiSystem.GameObject);
    }
}

/// <summary>The investor's Money reward over the investor.</summary>
public sealed class InvestorView : WorldItem
{
    public Text? rewardCountText;

    public void Show(Transform target, float yOffset, double rewardCount)
    {
        if (rewardCountText is not null) rewardCountText.Content = NumberConverter.Format(rewardCount);
        Show(target, yOffset);
    }
}

/// <summary>The lock over a station the player level does not open yet, with the level that opens it.</summary>
public sealed class LevelBlock : WorldItem
{
    public Text? levelText;
    public Text? descriptionText;
    public string descriptionFormat = "Level {0}";

    protected override (Vector2 Min, Vector2 Max)? ClearExtent => (StationItemExtents.OverUiPointMin, StationItemExtents.OverUiPointMax);

    public void Show(int level, Transform target, float yOffset)
    {
        if (levelText is not null) levelText.Content = level.ToString(CultureInfo.InvariantCulture);
        if (descriptionText is not null) descriptionText.Content = string.Format(CultureInfo.InvariantCulture, descriptionFormat, level);
        Show(target, yOffset);
    }
}

/// <summary>The claim bubble over a station whose upgrade brought new workers; a tap hands them over.</summary>
public sealed class NewPurchase : WorldItem
{
    public Text? countText;
    public Button? buttonClaim;
    private int _count;
    [Inject] private IHapticService _hapticService = null!;
    private Action<StationType, int>? _onCliked;

    public StationType ParentStation { get; private set; }

    protected override (Vector2 Min, Vector2 Max)? ClearExtent => (StationItemExtents.ClaimMin, StationItemExtents.ClaimMax);

    public int Count => _count;

    public event Action? OnShowed;
    public event Action? OnClaimed;

    public void Show(StationType stationType, int count, Transform target, float yOffset, Action<StationType, int>? onClicked)
    {
        if (countText is not null) countText.Content = count.ToString(CultureInfo.InvariantCulture);
        ParentStation = stationType;
        _count = count;
        _onCliked = onClicked;
        Show(target, yOffset);
        OnShowed?.Invoke();
    }

    public void OnClickClaim()
    {
        _hapticService.Light();
        SoundController.PlaySound(SoundName.StaffBoxClick);
        _onCliked?.Invoke(ParentStation, _count);
        OnClaimed?.Invoke();
        Hide();
    }

    protected override void Awake() => buttonClaim?.OnClick.AddListener(OnClickClaim);
}

/// <summary>The ring over a worker at work, filling in the time the service takes; it hides itself when full.</summary>
public sealed class ProgressBubble : WorldItem
{
    public Image? fillImage;

    public float Fill => fillImage?.FillAmount ?? 0f;

    /// <summary>The time the ring was last shown to fill in.</summary>
    public float Duration { get; private set; }

    public void Show(Transform target, float yOffset, float duration)
    {
        Duration = duration;
        if (fillImage is not null)
        {
            fillImage.KillTweens();
            fillImage.FillAmount = 0f;
            fillImage.TweenFill(1f, duration).SetEase(Ease.Linear).OnComplete(Hide);
        }
        Show(target, yOffset);
    }
}

/// <summary>The countdown over a raid's map point.</summary>
public sealed class RaidMoveMark : WorldItem
{
    public Text? timerText;

    public void SetTimer(string text)
    {
        if (timerText is not null) timerText.Content = text;
    }
}

/// <summary>The pointing hand of the tutorial.</summary>
public sealed class SelectionHand : WorldItem
{
}

/// <summary>The look of the coins that rise beside a payment hint.</summary>
internal static class HintCoins
{
    public static void Configure(ParticleEmitter emitter)
    {
        emitter.PlayOnEnable = false;
        emitter.Duration = 1f;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 5));
        emitter.Texture = ParticlesSystem.ParticleTextures.Coin;
        emitter.Transform.Rotation = Engine.Core.Rotation.Euler(-90f, 0f, 0f);
        emitter.ShapeAngle = 15f;
        emitter.ShapeRadius = 0.3f;
        emitter.StartSpeed = new FloatRange(1.5f, 2.5f);
        emitter.StartLifetime = new FloatRange(0.6f, 0.9f);
        emitter.StartSize = new FloatRange(0.3f, 0.4f);
        emitter.ColorOverLifetime = new(Engine.Core.Color.White, Engine.Core.Color.White.WithAlpha(0f));
    }
}
