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

    /// <summary>The back bar moves to the value first, then the front bar follows; then the callback.</summary>
    public void SetSliderValue(float value, Action? callback)
    {
        progressSlider?.KillTweens();
        backgroundProgressSlider?.KillTweens();
        if (backgroundProgressSlider is null || progressSlider is null)
        {
            callback?.Invoke();
            return;
        }
        var front = progressSlider;
        backgroundProgressSlider.TweenValue(value, 0.3f)
            .OnComplete(() => front.TweenValue(value, 0.1f).OnComplete(() => callback?.Invoke()));
    }

    public void OnAddedStar()
    {
        var screen = Runtime.Platform.ScreenSize;
        var target = starImage is not null ? starImage.Rect.ScreenRect.Center : screen / 2f;
        _resourceAnimator.AnimateStar(screen / 2f, target, starImage?.Sprite, 1, () =>
        {
            glowAnimation?.Play();
            SetSliderValue(Fraction(_starCount + 1), () =>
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
