/*
 * Holds small self-contained widgets: counting scores, a revive countdown, a row of level dots and
 * a tutorial switcher. The scores and the countdown run as async routines, each on a cancellation
 * source kept in a field, so that destroying the component ends the routine. A score goes from its
 * setters through AnimateScore and CountScore to Credit, which hands the money to the resource
 * animator; the bonus variant overrides the steps between. LevelsProgressUI creates
 * LevelInProgressBarUI dots from templates and resets them when the scene loader reports a loaded
 * level, while TutorialController plays a TutorialItem and stops it on touch.
 */
using System.Globalization;
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using Ravnix.SceneLoading;
using Ravnix.Systems.Input;

namespace Ravnix.UI;

/// <summary>
/// A score that counts up on screen and is then credited as Money through the fly-in. The animation reads the
/// score only when its count starts, after its delay, so a screen may start it and set the score right after.
/// </summary>
public class UILevelScore : Component
{
    public Text? scoreText;
    public RectTransform? scoreImage;
    /// <summary>
    /// Format of the shown number only, always in the invariant culture: 12.34 appears as 12.3
    /// while score keeps its full value.
    /// </summary>
    public string scoreTextFormat = "F1";
    public float scoreAnimationTime = 1f;
    public float score;

    [Inject] protected ResourceAnimatorBase _resourceAnimator = null!;
    [Inject] protected ResourcesDataController _resourcesDataController = null!;

    /// <summary>
    /// The number now on screen, which trails score while a count runs.
    /// </summary>
    private float _textScore;
    private CancellationTokenSource? _routine;

    /// <summary>
    /// The value is stored even without a text widget, because the counting tween reads its
    /// progress back through the getter.
    /// </summary>
    public float TextScore
    {
        get => _textScore;
        set
        {
            _textScore = value;
            if (scoreText is not null) scoreText.Content = value.ToString(scoreTextFormat, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The bonus variant overrides this to keep its total in step. AddScore goes through it for the
    /// same reason, so don't write score directly there.
    /// </summary>
    public virtual void SetScore(float value) => score = value;

    public void AddScore(float value) => SetScore(score + value);

    public virtual void ResetScore() => score = 0f;

    /// <summary>
    /// Clears only what is shown; the score itself stays and can still be counted up to.
    /// </summary>
    public virtual void ResetScoreText() => TextScore = 0f;

    /// <summary>
    /// The source lives in _routine so that OnDestroy can reach it.
    /// </summary>
    public void AnimateScore(float delay)
    {
        var source = CancellationSourceExtensions.Renew(ref _routine);
        Animate(delay, source.Token).Forget();
    }

    /// <summary>
    /// Cancelling during the delay or the count makes CountScore throw, so Credit isn't reached.
    /// </summary>
    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _routine);

    protected virtual async Task Animate(float delay, CancellationToken token)
    {
        await CountScore(delay, token);
        Credit();
    }

    /// <summary>Clears the text, waits <paramref name="delay"/> seconds of game time and counts the text up to the score.</summary>
    protected async Task CountScore(float delay, CancellationToken token)
    {
        // Runs before the first await, so the old number is gone by the time AnimateScore returns,
        // even with a long delay.
        ResetScoreText();
        await Runtime.Async.Delay(delay, cancellationToken: token);
        await Count(() => TextScore, v => TextScore = v, score, scoreAnimationTime, token);
    }

    /// <summary>Flies the score's coins from the score's picture and credits the whole score when they arrive.</summary>
    protected void Credit()
    {
        // Fractions are cut off: 12.9 credits 12, and 0.9 or a negative score flies and credits
        // nothing. The callback uses this local, so a score changed during the flight doesn't
        // alter the payment.
        int amount = (int)score;
        if (amount <= 0) return;
        var from = scoreImage?.ScreenRect.Center ?? Runtime.Platform.ScreenSize / 2f;
        _resourceAnimator.Animate(from, Resource.Money, amount, () => _resourcesDataController.AddResource(Resource.Money, amount));
    }

    /// <summary>
    /// Turns a tween into something that can be awaited. The task completes only through OnKill, so
    /// this counts on the tween raising it after a normal finish as well as after a Kill.
    /// </summary>
    protected async Task Count(Func<float> getter, Action<float> setter, float end, float duration, CancellationToken token)
    {
        var done = new TaskCompletionSource();
        var tween = Tweens.To(getter, setter, end, duration).SetTarget(this).OnKill(() => done.TrySetResult());
        // Cancelling kills the tween, which completes the task and frees the await. Disposing the
        // registration afterwards detaches the finished tween from a token that may live on
        // through later counts.
        using (token.Register(() => tween.Kill()))
            await done.Task;
        // A finished and a cancelled count both end the await in the same way; this check tells
        // them apart and stops the caller from going on to its next step.
        token.ThrowIfCancellationRequested();
    }
}

/// <summary>A score with a bonus factor and their product, counted one after the other once the score has counted.</summary>
public sealed class UILevelScoreBonus : UILevelScore
{
    public Text? totalText;
    public Text? bonusText;
    public string bonusTextFormat = "F1";
    public float bonusAnimationTime = 0.5f;
    public float totalAnimationTime = 1f;
    public float delayBetweenAnimations = 0.3f;
    public float bonus;
    /// <summary>
    /// Derived from score and bonus: the setters and AddBonus refresh it, but writing either field
    /// directly doesn't until CalculateTotalScore is called.
    /// </summary>
    public float total;

    private float _textBonus, _textTotal;

    public float TextBonus
    {
        get => _textBonus;
        set
        {
            _textBonus = value;
            if (bonusText is not null) bonusText.Content = value.ToString(bonusTextFormat, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Uses the score's format, not the bonus's, so the score and the total show the same number of
    /// decimals.
    /// </summary>
    public float TextTotal
    {
        get => _textTotal;
        set
        {
            _textTotal = value;
            if (totalText is not null) totalText.Content = value.ToString(scoreTextFormat, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// With a bonus of 1.5, a score of 12 gives a total of 18. While the bonus is still 0 the total
    /// is 0 too, and SetBonus then works it out from the stored score, so the two may be set in
    /// either order.
    /// </summary>
    public override void SetScore(float value)
    {
        score = value;
        total = bonus * value;
    }

    public void SetBonus(float value)
    {
        bonus = value;
        total = score * value;
    }

    public void AddBonus(float value)
    {
        bonus += value;
        total = bonus * score;
    }

    public void CalculateTotalScore() => total = score * bonus;

    public override void ResetScore()
    {
        base.ResetScore();
        bonus = total = 0f;
    }

    /// <summary>
    /// CountScore calls this through the base class, so one animation start clears the three
    /// numbers together.
    /// </summary>
    public override void ResetScoreText()
    {
        base.ResetScoreText();
        TextBonus = TextTotal = 0f;
    }

    // The bonus and the total wait for the score to finish counting, so the three never count at once.
    protected override async Task Animate(float delay, CancellationToken token)
    {
        await CountScore(delay, token);
        Credit();
        await Runtime.Async.Delay(delayBetweenAnimations, cancellationToken: token);
        // The bonus, like the total below, is read only when its own count starts, so it may still
        // be set while the score is counting.
        await Count(() => TextBonus, v => TextBonus = v, bonus, bonusAnimationTime, token);
        await Runtime.Async.Delay(delayBetweenAnimations, cancellationToken: token);
        await Count(() => TextTotal, v => TextTotal = v, total, totalAnimationTime, token);
    }
}

/// <summary>A revive countdown: the bar empties one second at a time and the number shakes at each.</summary>
public sealed class ReviveTimerUI : Component
{
    public Image? timerBar;
    public Text? timerText;
    public float reviveSeconds = 10f;

    private CancellationTokenSource? _routine;

    /// <summary>
    /// Starts from reviveSeconds again, with a full bar.
    /// </summary>
    public void StartTimer()
    {
        var source = CancellationSourceExtensions.Renew(ref _routine);
        Run(source.Token).Forget();
    }

    public void StopTimer() => CancellationSourceExtensions.CancelAndDispose(ref _routine);

    protected override void OnDestroy() => StopTimer();

    /// <summary>
    /// With 10 seconds the text shows 10 and the bar stays full for half a second; then the bar
    /// slides to 0.9 over one second and the text turns to 9 as it arrives. The run takes 10.5
    /// seconds in total.
    /// </summary>
    private async Task Run(CancellationToken token)
    {
        float remaining = reviveSeconds;
        WriteText(remaining);
        if (timerBar is not null)
        {
            // A fill tween left from an earlier run would pull the bar down again after the reset
            // to full.
            timerBar.KillTweens();
            timerBar.FillAmount = 1f;
        }
        await Runtime.Async.Delay(0.5f, cancellationToken: token);
        while (remaining > 0)
        {
            remaining -= 1f;
            // The linear one-second tween matches the one-second wait below, so the steps join
            // into an even drain. The loop needs a positive start, but the public field can be
            // changed during a run, hence the check before the division.
            timerBar?.TweenFill(reviveSeconds <= 0 ? 0f : remaining / reviveSeconds, 1f).SetEase(Ease.Linear);
            await Runtime.Async.Delay(1f, cancellationToken: token);
            WriteText(remaining);
            timerText?.Transform.ShakeScale(0.5f, new Vector3(0.5f), 10, 0f, fadeOut: true);
        }
    }

    private void WriteText(float remaining)
    {
        if (timerText is not null) timerText.Content = remaining.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A row of level dots, the last one of its own look; every finished scene load sets them all inactive.</summary>
public sealed class LevelsProgressUI : Component
{
    public Template? commonLevelPrefab;
    public Template? lastLevelPrefab;
    public int levelsCount = 7;
    public List<LevelInProgressBarUI> levels = new();

    [Inject] private SceneLoader _sceneLoader = null!;

    /// <summary>
    /// The dots are made before subscribing, so a load event finds the row complete.
    /// </summary>
    protected override void Start()
    {
        CreateLevels();
        _sceneLoader.OnLevelLoaded += Refresh;
    }

    protected override void OnDestroy()
    {
        // The loader is still null if the widget is destroyed before injection.
        if (_sceneLoader is not null) _sceneLoader.OnLevelLoaded -= Refresh;
    }

    /// <summary>Spreads the dots evenly over the width the templates take together, centred on the widget.</summary>
    public void CreateLevels()
    {
        if (commonLevelPrefab is null || lastLevelPrefab is null || levelsCount <= 0) return;
        float commonWidth = WidthOf(commonLevelPrefab), lastWidth = WidthOf(lastLevelPrefab);
        // The total width a is shared out as equal slots of width b. With 5 dots, a common width
        // of 40 and a last width of 90, a is 250 and b is 50, so the centres lie at -100, -50, 0,
        // 50 and 100.
        float a = commonWidth * (levelsCount - 1) + lastWidth;
        float b = a / levelsCount;
        for (int i = 0; i < levelsCount; i++)
        {
            bool last = i == levelsCount - 1;
            var dot = (last ? lastLevelPrefab : commonLevelPrefab).Instantiate(Transform).GetComponent<LevelInProgressBarUI>();
            if (dot is null) continue;
            // Both branches put a dot in the centre of its slot, measured from the middle of the
            // row; for the last index they come to the same value.
            float x = last ? a / 2f - b / 2f : b / 2f + b * i - a / 2f;
            var rect = RectTransform.Of(dot.GameObject);
            // Only X is computed; the height set in the template is kept.
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            levels.Add(dot);
        }
        Refresh();
    }

    /// <summary>
    /// Also switches the widget on, so a finished level load brings back a row that Hide had put
    /// away.
    /// </summary>
    public void Refresh()
    {
        foreach (var level in levels) level.SetInactive();
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Fits the loader's event, which passes a scene id; the id isn't used.
    /// </summary>
    public void Refresh(int sceneId) => Refresh();

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// A template has no size until it is instantiated, so a throwaway copy is measured. It is
    /// destroyed immediately, so that it doesn't linger beside the real dots.
    /// </summary>
    private static float WidthOf(Template template)
    {
        var probe = template.Instantiate();
        float width = RectTransform.Of(probe).SizeDelta.X;
        GameObject.DestroyImmediate(probe);
        return width;
    }
}

/// <summary>One level dot: inactive, active (pulsing) or completed.</summary>
public sealed class LevelInProgressBarUI : Component
{
    public Image? icon;
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;
    public Sprite? completedSprite;
    public float pulseDuration = 0.6f;
    public float minPulseAlpha = 0.6f;
    public float maxPulseAlpha = 1f;
    public float minPulseScale = 0.9f;
    public float maxPulseScale = 1.1f;
    public Ease pulseEase = Ease.InOutCirc;

    private Tween? _alphaPulse, _scalePulse;
    /// <summary>
    /// The icon's scale before any pulse. It is taken once, because a later reading could catch the
    /// icon in mid-pulse.
    /// </summary>
    private Vector3? _startScale;

    public bool IsPulsing => _alphaPulse is not null;

    /// <summary>
    /// Read on first use and not only in Awake, so a state set before Awake still finds the
    /// untouched scale. Without an icon it settles on one.
    /// </summary>
    private Vector3 StartScale => _startScale ??= icon?.Transform.LocalScale ?? Vector3.One;

    protected override void Awake() => _ = StartScale;

    public void SetActive()
    {
        SetSprite(activeSprite);
        PulseStart();
    }

    public void SetInactive()
    {
        PulseStop();
        SetSprite(inactiveSprite);
    }

    public void SetCompleted()
    {
        PulseStop();
        SetSprite(completedSprite);
    }

    /// <summary>
    /// Stops first, so a second call restarts the pulse instead of stacking tweens. By default
    /// alpha swings from 1 down to 0.6 while scale grows from 0.9 to 1.1, so the dot is faintest at
    /// its largest. The loops have no end and run until PulseStop.
    /// </summary>
    public void PulseStart()
    {
        PulseStop();
        if (icon is null) return;
        var color = icon.Color;
        icon.Color = color.WithAlpha(maxPulseAlpha);
        _alphaPulse = icon.TweenAlpha(minPulseAlpha, pulseDuration).SetEase(pulseEase).SetLoops(-1, LoopType.Yoyo);
        icon.Transform.LocalScale = StartScale * minPulseScale;
        _scalePulse = icon.Transform.TweenScale(StartScale * maxPulseScale, pulseDuration).SetEase(pulseEase).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Also puts alpha back to 1 and scale to the starting value, since a killed tween leaves the
    /// icon wherever it was. Harmless to call with no pulse running.
    /// </summary>
    public void PulseStop()
    {
        _alphaPulse?.Kill();
        _scalePulse?.Kill();
        _alphaPulse = _scalePulse = null;
        if (icon is null) return;
        icon.Color = icon.Color.WithAlpha(1f);
        icon.Transform.LocalScale = StartScale;
    }

    /// <summary>
    /// The endless pulses would otherwise go on driving an icon whose dot is gone.
    /// </summary>
    protected override void OnDestroy() => PulseStop();

    private void SetSprite(Sprite? sprite)
    {
        if (icon is not null) icon.Sprite = sprite;
    }
}

/// <summary>A tutorial item a switcher shows and hides.</summary>
public abstract class TutorialItem : Component
{
    public virtual void Play() => GameObject.SetActive(true);

    /// <summary>
    /// Called on items that were never played and repeatedly on the same item, so an override has
    /// to cope with both.
    /// </summary>
    public virtual void Stop() => GameObject.SetActive(false);
}

/// <summary>Shows one tutorial item for a level number (from 1) and hides it at the next touch of the screen.</summary>
public sealed class TutorialController : Component
{
    public List<TutorialItem> _tutorialItems = new();

    [Inject] private InputSystem _inputSystem = null!;

    /// <summary>
    /// An index from 0, not a level number. It stays at 0 until a tutorial is shown.
    /// </summary>
    private int _currentTutorialNumber;

    protected override void Start()
    {
        // Items may be left visible in the scene; they are hidden here until asked for.
        foreach (var item in _tutorialItems) item.Stop();
    }

    protected override void OnEnable()
    {
        if (_inputSystem is not null) _inputSystem.OnTouch += HideTutorial;
    }

    protected override void OnDisable()
    {
        if (_inputSystem is not null) _inputSystem.OnTouch -= HideTutorial;
    }

    /// <summary>
    /// Level 1 shows item 0. A number below 1 or past the list is ignored, so levels without a
    /// tutorial need no check by the caller.
    /// </summary>
    public void ShowTutorial(int levelNumber)
    {
        int index = levelNumber - 1;
        if (index < 0 || index >= _tutorialItems.Count) return;
        _currentTutorialNumber = index;
        _tutorialItems[index].Play();
    }

    /// <summary>
    /// Runs on each touch while the component is enabled, also when the item is already hidden; the
    /// current index isn't reset.
    /// </summary>
    public void HideTutorial()
    {
        if (_tutorialItems.Count == 0) return;
        _tutorialItems[_currentTutorialNumber].Stop();
    }
}
