/*
 * Runs one quest card from its first show to its claim. Show binds a quest handler, fills the card
 * and subscribes to changes; each change moves the bars, and CheckCanClaim switches to the claim
 * look when they arrive. A press on an unreached quest redirects the player, while a press on a
 * reached one slides the card out, removes the task and pays the reward. The object's active flag
 * is also the card's busy state, so Hide frees the card for another quest. TaskAnimations moves
 * the inner rect and ignores bob and dip requests while the card is not shown.
 */
using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using NumberConverterSystem;
using Ravnix.Modules.Haptic;
using TasksSystem;

namespace Ravnix.UI;

/// <summary>The moves of a quest card: it slides in from above, slides out when claimed, bobs while claimable and dips when refused.</summary>
public sealed class TaskAnimations : Component
{
    /// <summary>
    /// Offsets from the rest position (0, 0): positive is above it, negative below.
    /// </summary>
    public const float SlideHeight = 208f;
    public const float BobDepth = -16f;

    public RectTransform? taskContainer;
    public float showTaskDuration = 0.5f;
    public Ease showTaskEase = Ease.OutBack;
    public Ease hideTaskEase = Ease.InBack;
    public float claimTaskDuration = 0.5f;
    public Ease claimTaskEase = Ease.InOutSine;
    public float wrongTaskDuration = 0.3f;
    public Ease wrongTaskEase = Ease.OutQuad;

    /// <summary>
    /// Set as soon as a slide starts, not when it ends, so a card that is sliding out already
    /// counts as not shown.
    /// </summary>
    private bool _showed;

    public bool IsShowed => _showed;

    public void ShowAnimation()
    {
        _showed = true;
        if (taskContainer is null) return;
        // Each move first kills the running one, since two tweens would pull the same position in
        // different directions.
        taskContainer.KillTweens();
        taskContainer.AnchoredPosition = new Vector2(0, SlideHeight);
        taskContainer.TweenAnchorPos(Vector2.Zero, showTaskDuration).SetEase(showTaskEase);
    }

    /// <summary>
    /// Runs the callback when the slide ends, or at once without a container, so a claim is
    /// completed even on a card that cannot move.
    /// </summary>
    public void HideAnimation(Action callback)
    {
        _showed = false;
        if (taskContainer is null)
        {
            callback();
            return;
        }
        taskContainer.KillTweens();
        // A claimable card may be anywhere in its bob; the slide out starts from rest.
        taskContainer.AnchoredPosition = Vector2.Zero;
        taskContainer.TweenAnchorPos(new Vector2(0, SlideHeight), showTaskDuration).SetEase(hideTaskEase).OnComplete(callback);
    }

    public void PlayClaimAnimation()
    {
        // Without this check a late call would kill the slide out, and with it the tween that
        // carries the claim's callback.
        if (!_showed || taskContainer is null) return;
        taskContainer.KillTweens();
        taskContainer.AnchoredPosition = Vector2.Zero;
        // Goes down and up without end, 0.5 s each way, until another move kills it.
        taskContainer.TweenAnchorPosY(BobDepth, claimTaskDuration).SetEase(claimTaskEase).SetLoops(-1, LoopType.Yoyo);
    }

    public void PlayWrongAnimation()
    {
        if (!_showed || taskContainer is null) return;
        var container = taskContainer;
        container.KillTweens();
        container.AnchoredPosition = Vector2.Zero;
        // The way back can only start once the dip is over, so the whole move takes 0.6 s.
        container.TweenAnchorPosY(BobDepth, wrongTaskDuration).SetEase(wrongTaskEase)
            .OnComplete(() => container.TweenAnchorPosY(0, wrongTaskDuration));
    }
}

/// <summary>
/// One quest card: title, reward, progress bar and value, the badge while the player can act on it, and
/// one button that claims a reached quest (its reward flies to the counter and is paid on arrival) or
/// shakes the card and leads the player to where the quest advances.
/// </summary>
public sealed class TaskItem : Component
{
    public GameObject? progressContainer;
    public RectTransform? claimContainer;
    public GameObject? notifyTransform;
    public Text? titleText;
    public Text? prgressText;
    public Slider? progressSlider;
    public Slider? backgroundProgressSlider;
    public Text? rewardText;
    public Image? rewardIcon;
    public Button? buttonClaim;
    public Text? buttonText;
    public TaskAnimations? taskAnimations;

    [Inject] private TaskSystem _taskSystem = null!;
    [Inject] private ResourcesDataController _resourcesController = null!;
    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;
    [Inject] private IHapticService _hapticService = null!;

    /// <summary>
    /// Binding is tried in Awake and on each Show; this flag keeps a press from being handled
    /// twice.
    /// </summary>
    private bool _bound;
    private bool _subscribed;

    /// <summary>What the tutorial points at on this card.</summary>
    public RectTransform? HighlightTarget => buttonClaim?.Rect;

    public TaskHandler? Handler { get; private set; }

    /// <summary>A reached quest's claim starts.</summary>
    public event Action? OnClickedClaim;

    public bool IsBusy => GameObject.ActiveSelf;

    /// <summary>
    /// The button is switched off when a claim starts, so a card that is sliding out no longer
    /// counts as claimable.
    /// </summary>
    public bool CanClaim => buttonClaim is { Interactable: true } && Handler is { } h && h.GetCurrentValue >= h.GetTask.TargetCount;

    // A card made in code gets its parts after it wakes: its press is bound on its first show instead.
    protected override void Awake() => BindButton();

    private void BindButton()
    {
        if (buttonClaim is null || _bound) return;
        buttonClaim.OnClick.AddListener(OnClickClaim);
        _bound = true;
    }

    public void Show(TaskHandler task)
    {
        BindButton();
        // Must come before Handler is replaced, because Unsubscribe takes the listener off the
        // handler stored there.
        Unsubscribe();
        Handler = task;
        if (titleText is not null) titleText.Content = task.GetTitle ?? "";
        if (rewardText is not null) rewardText.Content = NumberConverter.Format(task.GetTask.RewardCount);
        if (rewardIcon is not null) rewardIcon.Sprite = Kit.UiIcons.For(task.GetTask.RewardResource);
        if (buttonClaim is not null) buttonClaim.Interactable = true;
        SetClaimLook(false);
        // Must come before the progress refresh: a quest that is already reached plays its claim
        // bob from there, which needs the card marked as shown. The bob then replaces the slide
        // in.
        taskAnimations?.ShowAnimation();
        GameObject.SetActive(true);
        RefreshProgressImmediately();
        RefreshNotify();
        task.OnChanged += OnHandlerChanged;
        _resourcesController.OnResourceChange += RefreshNotify;
        _subscribed = true;
    }

    public void Hide()
    {
        // Switching the card off runs OnDisable, which calls Hide again; _subscribed lets only one
        // of the passes remove the listeners.
        GameObject.SetActive(false);
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (Handler is not null) Handler.OnChanged -= OnHandlerChanged;
        _resourcesController.OnResourceChange -= RefreshNotify;
    }

    protected override void OnDisable()
    {
        // Also runs when a parent is switched off. The card then becomes inactive itself, so it is
        // free and needs a new Show.
        Hide();
        StopBars();
    }

    protected override void OnDestroy() => StopBars();

    private void StopBars()
    {
        progressSlider?.KillTweens();
        backgroundProgressSlider?.KillTweens();
    }

    private void OnHandlerChanged()
    {
        RefreshProgress();
        RefreshNotify();
    }

    /// <summary>
    /// Caps the shown value at the target, so 12 collected of 10 reads 10/10. Callers check Handler
    /// for null first.
    /// </summary>
    private (double Shown, double Target) Values()
    {
        var task = Handler!.GetTask;
        return (Math.Min(Handler.GetCurrentValue, task.TargetCount), task.TargetCount);
    }

    /// <summary>The bar's fill: 0 for a target of 0, otherwise shown over target, within 0..1.</summary>
    public static float Fill(double shown, double target) => target == 0 ? 0f : Math.Clamp((float)shown / (float)target, 0f, 1f);

    public void RefreshProgressImmediately()
    {
        if (Handler is null) return;
        var (shown, target) = Values();
        SetValueText(shown, target);
        StopBars();
        float fill = Fill(shown, target);
        if (progressSlider is not null) progressSlider.Value = fill;
        if (backgroundProgressSlider is not null) backgroundProgressSlider.Value = fill;
        CheckCanClaim();
    }

    public void RefreshProgress()
    {
        if (Handler is null) return;
        var (shown, target) = Values();
        SetValueText(shown, target);
        // Stops a chain still running from an earlier change; the new one starts from where the
        // bars stand.
        StopBars();
        float fill = Fill(shown, target);
        if (backgroundProgressSlider is null || progressSlider is null)
        {
            CheckCanClaim();
            return;
        }
        var front = progressSlider;
        var back = backgroundProgressSlider;
        // The back bar runs ahead for 0.5 s, the front bar catches up in 0.2 s, and only then is
        // the claim look considered, about 0.7 s after the change.
        back.TweenValue(fill, 0.5f).OnComplete(() => front.TweenValue(back.Value, 0.2f).OnComplete(CheckCanClaim));
    }

    private void SetValueText(double shown, double target)
    {
        if (prgressText is not null) prgressText.Content = NumberConverter.Format(shown) + "/" + NumberConverter.Format(target);
    }

    private void RefreshNotify()
    {
        // Listens to resource changes as well as to the quest, so the badge is checked again after
        // either.
        if (notifyTransform is not null) notifyTransform.SetActive(Handler is { CanComplete: true });
    }

    public void CheckCanClaim()
    {
        // Leaves the look as it is when the quest is not claimable; Show is what sets it back to
        // "Go".
        if (!CanClaim) return;
        _taskSystem.CompletedTask();
        SetClaimLook(true);
        taskAnimations?.PlayClaimAnimation();
    }

    private void SetClaimLook(bool claimable)
    {
        claimContainer?.GameObject.SetActive(claimable);
        progressContainer?.SetActive(!claimable);
        if (buttonText is not null) buttonText.Content = claimable ? "Claim" : "Go";
    }

    public void OnClickClaim()
    {
        _hapticService.Light();
        if (Handler is not { } handler) return;
        var task = handler.GetTask;
        // Compares the values, not the look, so a press while the bars are still moving can
        // already claim.
        if (handler.GetCurrentValue < task.TargetCount)
        {
            taskAnimations?.PlayWrongAnimation();
            handler.Redirect();
            return;
        }
        // Ignores further presses during the slide out, which would pay the reward again.
        if (buttonClaim is { Interactable: false }) return;
        Runtime.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "TaskItem.OnClickClaim: {0} - {1}/{2}", handler.GetTitle, handler.GetCurrentValue, task.TargetCount));
        if (buttonClaim is not null) buttonClaim.Interactable = false;

        void Finish()
        {
            // Frees the card and drops its listeners before the task is removed, so anything that
            // reacts to the removal finds the card free.
            Hide();
            _taskSystem.RemoveTask(handler);
        }
        if (taskAnimations is not null) taskAnimations.HideAnimation(Finish);
        else Finish();

        var from = (claimContainer ?? RectTransform.Of(GameObject)).ScreenRect.Center;
        // Limits only the icons: a reward of 3.7 flies at most 3, a negative one none, a large one
        // MaxIcons. The payment below uses the full count.
        int icons = (int)Math.Min(Math.Floor(Math.Max(task.RewardCount, 0)), ResourceAnimatorBase.MaxIcons);
        var resource = task.RewardResource;
        double count = task.RewardCount;
        _resourceAnimator.Animate(from, resource, icons, () => _resourcesController.AddResource(resource, count));
        OnClickedClaim?.Invoke();
    }
}
