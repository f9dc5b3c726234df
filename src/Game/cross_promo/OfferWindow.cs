using System.Numerics;
using Engine.Async;
using Engine.Audio;
using Engine.Scenes;
using Engine.UI;
using Ravnix.UI.Kit;

namespace Ravnix.QuorvelinExternals;

/// <summary>
/// What the Discord and the cross-promotion windows share: a full-screen overlay outside the window registry
/// that freezes the game while open (time scale and sound volume 0, both set back to 1 on close, whatever they
/// were before), shows its action button at once and its close button a set time after it has faded in, and
/// after a reward plays a short sequence before it closes. Every wait runs on real time.
/// </summary>
public abstract class OfferWindow : Component
{
    /// <summary>Over the game's windows, under the fly-in, so the gems of a reward fly over it.</summary>
    public const int SortOrder = 36;

    public OfferWindowAnimation? windowAnimation;
    public GameObject? content;
    public GameObject? background;
    public Button? actionButton;
    public Button? closeButton;
    public Text? rewardText;
    public GameObject? rewardIconHolder;
    public GameObject? getRewardEffect;
    public CanvasGroup? rewardHolder;
    public string rewardTextFormat = "+{0}";

    private CancellationTokenSource? _closeButtonRoutine;
    private CancellationTokenSource? _routines;

    /// <summary>Whether the window is open (from its freeze to its close).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The seconds the close button stays hidden after the fade-in.</summary>
    protected abstract float CloseButtonDelay { get; }

    protected override void Start()
    {
        content?.SetActive(false);
        background?.SetActive(false);
        actionButton?.OnClick.AddListener(OnActionButtonClicked);
        closeButton?.OnClick.AddListener(OnCloseButtonClicked);
        _routines = new CancellationTokenSource();
        Subscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        actionButton?.OnClick.RemoveListener(OnActionButtonClicked);
        closeButton?.OnClick.RemoveListener(OnCloseButtonClicked);
        CancellationSourceExtensions.CancelAndDispose(ref _closeButtonRoutine);
        CancellationSourceExtensions.CancelAndDispose(ref _routines);
    }

    protected abstract void Subscribe();

    protected abstract void Unsubscribe();

    /// <summary>Sets the texts of what is offered, as the show begins.</summary>
    protected abstract void SetTexts();

    protected abstract void OnActionButtonClicked();

    protected virtual void OnCloseButtonClicked() => Hide();

    /// <summary>Opens the window after <paramref name="delay"/> seconds of real time.</summary>
    public void Show(float delay) => ShowRoutine(delay).Forget();

    private async Task ShowRoutine(float delay)
    {
        if (_routines is null) return;
        var token = _routines.Token;
        SetTexts();
        await Runtime.Async.Delay(MathF.Max(delay, 0f), realtime: true, token);
        Freeze();
        IsOpen = true;
        BeforeFadeIn();
        actionButton?.GameObject.SetActive(true);
        getRewardEffect?.SetActive(false);
        rewardIconHolder?.SetActive(true);
        windowAnimation?.AnimateRewardPanel(0f, 1f, 0.5f);
        windowAnimation?.Show(() =>
        {
            content?.SetActive(true);
            background?.SetActive(true);
        }, ShowCloseButton);
        if (windowAnimation is null)
        {
            content?.SetActive(true);
            background?.SetActive(true);
            ShowCloseButton();
        }
    }

    /// <summary>What a window changes before it fades in (the Discord window hides its close button).</summary>
    protected virtual void BeforeFadeIn()
    {
    }

    /// <summary>Hides the close button and shows it again once its delay has passed.</summary>
    public void ShowCloseButton()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _closeButtonRoutine);
        _closeButtonRoutine = new CancellationTokenSource();
        CloseButtonRoutine(_closeButtonRoutine.Token).Forget();
    }

    private async Task CloseButtonRoutine(CancellationToken token)
    {
        closeButton?.GameObject.SetActive(false);
        await Runtime.Async.Delay(MathF.Max(CloseButtonDelay, 0f), realtime: true, token);
        closeButton?.GameObject.SetActive(true);
    }

    /// <summary>Hides both buttons after the action; the close button comes back after its delay, so the window never stays frozen.</summary>
    protected void HideButtonsAfterAction()
    {
        actionButton?.GameObject.SetActive(false);
        ShowCloseButton();
    }

    /// <summary>The reward sequence: 1 s, the effect while the reward line goes, 1 s, then the close.</summary>
    protected void PlayRewardSequence() => RewardSequence().Forget();

    private async Task RewardSequence()
    {
        if (_routines is null) return;
        var token = _routines.Token;
        await Runtime.Async.Delay(1f, realtime: true, token);
        getRewardEffect?.SetActive(true);
        windowAnimation?.AnimateRewardPanel(1f, 0f, 1f);
        rewardIconHolder?.SetActive(false);
        await Runtime.Async.Delay(1f, realtime: true, token);
        Hide();
    }

    /// <summary>Closes the window next frame.</summary>
    protected void HideNextFrame() => HideLater().Forget();

    private async Task HideLater()
    {
        if (_routines is null) return;
        await Runtime.Async.NextFrame(_routines.Token);
        Hide();
    }

    /// <summary>Closes the window: time scale and volume back to 1.</summary>
    public virtual void Hide()
    {
        Runtime.Clock.TimeScale = 1f;
        AudioSystem.Of(Runtime).ListenerVolume = 1f;
        IsOpen = false;
        if (windowAnimation is null)
        {
            Deactivate();
            return;
        }
        windowAnimation.Hide(null, Deactivate);
    }

    private void Deactivate()
    {
        content?.SetActive(false);
        background?.SetActive(false);
    }

    private void Freeze()
    {
        Runtime.Clock.TimeScale = 0f;
        AudioSystem.Of(Runtime).ListenerVolume = 0f;
    }

    /// <summary>Adds the window's own animation to its object.</summary>
    protected abstract OfferWindowAnimation AddAnimation();

    /// <summary>
    /// The dimming background and the window's panel on a canvas of its own, both faded by the window's animation
    /// and see-through until its first show; returns the panel.
    /// </summary>
    protected KitPanel BuildFrame(string title, Vector2 size, Engine.Core.Color accent)
    {
        var canvas = UiKit.Canvas(GameObject, SortOrder);
        var dim = UiKit.Box("Background", canvas.Rect, UiTheme.Scrim, catchesHits: true);
        dim.Rect.StretchToParent();
        background = dim.GameObject;
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        var panel = UiKit.Panel(root, title, size, accent);
        closeButton = panel.CloseButton;
        if (closeButton is not null) closeButton.GameObject.Name = GetType().Name + " close button";
        windowAnimation = AddAnimation();
        windowAnimation.background = background.AddComponent<CanvasGroup>();
        windowAnimation.content = content.AddComponent<CanvasGroup>();
        windowAnimation.background.Alpha = 0f;
        windowAnimation.content.Alpha = 0f;
        windowAnimation.panel = panel.Root;
        windowAnimation.header = panel.Header.Rect;
        return panel;
    }

    /// <summary>The decorations of a window: <paramref name="spinning"/> turns slowly, <paramref name="pulsing"/> pulses from the start.</summary>
    protected static void Decorate(Transform? spinning, params Transform[] pulsing)
    {
        if (spinning is not null)
        {
            // Set before its first pass, which starts as it is enabled.
            bool active = spinning.GameObject.ActiveSelf;
            spinning.GameObject.SetActive(false);
            spinning.GameObject.AddComponent<Rotator>().time = new Vector2(7f, 9f);
            spinning.GameObject.SetActive(active);
        }
        foreach (var t in pulsing) t.GameObject.AddComponent<UpDownScaler>();
    }

    /// <summary>The reward line: an optional icon and the amount, in a group that the reward sequence fades.</summary>
    protected void BuildRewardLine(RectTransform parent, float y, Resource? icon)
    {
        var line = UiKit.Element("Reward", parent).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(600, 110));
        rewardHolder = line.GameObject.AddComponent<CanvasGroup>();
        if (windowAnimation is not null) windowAnimation.rewardHolder = rewardHolder;
        rewardText = UiKit.Label("Reward text", line, "+0", UiTheme.BigText, UiTheme.Ink, bold: true);
        rewardText.Rect.StretchToParent();
        if (icon is { } resource)
        {
            var shine = UiKit.Icon("Reward shine", line, UiIcon.Star, 170);
            shine.Color = shine.Color with { A = 0.35f };
            // Centred under the icon, so it turns in place.
            shine.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-110, 0), new Vector2(170, 170));
            Decorate(shine.Transform);
            var holder = UiKit.Icon(resource + " icon", line, resource, 100);
            holder.Rect.PlaceAt(new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(100, 100));
            rewardIconHolder = holder.GameObject;
        }
        var effect = UiKit.Label("Reward effect", parent, "Thank you!", UiTheme.TitleText, UiTheme.Go, bold: true);
        // In the reward line's place, which shrinks away as the effect bursts; above it would cover the caption.
        effect.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, y + 15), new Vector2(700, 80));
        effect.GameObject.AddComponent<RewardBurst>();
        getRewardEffect = effect.GameObject;
        getRewardEffect.SetActive(false);
    }
}
