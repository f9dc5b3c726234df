using System.Globalization;
using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using Ravnix.Systems.Sounds;

namespace Ravnix.UI;

/// <summary>
/// The player level, the stars toward the next level on a two-layer bar, and the star that flies into
/// the bar when a station earns one. Only when the bar has filled does it call
/// <see cref="GameProgressController.ReadyShowLevelUp"/>: that is where a level-up is released to its window.
/// </summary>
public sealed class LevelView : Component
{
    public Text? levelText;
    public Text? starsText;
    public Image? starImage;
    public Slider? progressSlider;
    public Slider? backgroundProgressSlider;
    public GlowAnimation? glowAnimation;

    [Inject] private GameProgressController _progressController = null!;
    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;

    private PlayerLevelsConfigData _levelsConfig = new();
    private int _targetStars;
    private int _starCount;
    private Action? _barDone;

    [Inject]
    public void Construct(IAssetProvider assetProvider) =>
        _levelsConfig = assetProvider.Load<PlayerLevelsConfigData>(AssetPath.PlayerLevelsConfigData) ?? new PlayerLevelsConfigData();

    public int TargetStars => _targetStars;
    public int StarCount => _starCount;

    protected override void OnEnable()
    {
        _progressController.OnAddedStar += OnAddedStar;
        OnProressChanged();
    }

    protected override void OnDisable() => _progressController.OnAddedStar -= OnAddedStar;

    public void OnProressChanged()
    {
        _targetStars = _levelsConfig.levelParams.Count == 0 ? 0 : _levelsConfig.GetTargetStars(_progressController.CurrentLevel);
        _starCount = _progressController.CurrentStars;
        if (starsText is not null) starsText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _starCount, _targetStars);
        if (levelText is not null) levelText.Content = _progressController.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        SetSliderValue(Fraction(_starCount), null);
    }

    /// <summary>
    /// The back bar moves to the value first, then the front bar follows; then the callback. A bar animation
    /// cut short by the next one still runs its callback first, so a level-up it would release is never lost.
    /// </summary>
    public void SetSliderValue(float value, Action? callback)
    {
        FinishBar();
        progressSlider?.KillTweens();
        backgroundProgressSlider?.KillTweens();
        if (backgroundProgressSlider is null || progressSlider is null)
        {
            callback?.Invoke();
            return;
        }
        _barDone = callback;
        var front = progressSlider;
        backgroundProgressSlider.TweenValue(value, 0.3f)
            .OnComplete(() => front.TweenValue(value, 0.1f).OnComplete(FinishBar));
    }

    private void FinishBar()
    {
        var done = _barDone;
        _barDone = null;
        done?.Invoke();
    }

    public void OnAddedStar()
    {
        var screen = Runtime.Platform.ScreenSize;
        var target = starImage is not null ? starImage.Rect.ScreenRect.Center : screen / 2f;
        // The bar shows this star's count, as it was when the star came (a level's last star fills it).
        int stars = _progressController.CurrentStars;
        _resourceAnimator.AnimateStar(screen / 2f, target, starImage?.Sprite, 1, () =>
        {
            glowAnimation?.Play();
            // A star before it whose bar is still filling finishes first (it may move the view to the next level).
            FinishBar();
            SetSliderValue(Fraction(stars), () =>
            {
                _progressController.ReadyShowLevelUp();
                OnProressChanged();
            });
        });
        SoundController.PlaySoundWithSoundDelay(SoundName.OnAddedStar, 0f);
    }

    private float Fraction(int stars) => _targetStars == 0 ? 0f : Math.Clamp((float)stars / _targetStars, 0f, 1f);
}

/// <summary>A row of star images showing a count: earned stars lit, the rest as background stars.</summary>
public sealed class StarsUI : Component
{
    public List<Image> stars = new();
    public Sprite? starIcon;
    public Sprite? starBackgroundIcon;

    public void SetCount(int count)
    {
        for (int i = 0; i < stars.Count; i++) stars[i].Sprite = i < count ? starIcon : starBackgroundIcon;
    }
}
