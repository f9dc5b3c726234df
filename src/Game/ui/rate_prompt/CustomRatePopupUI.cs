using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.UI;
using Ravnix.UI.Kit;

namespace Ravnix.Features.RatePopup;

/// <summary>
/// The rating prompt's window: five stars, all full when it opens, Submit and "Not now". Submit with five stars
/// (or the stars untouched) hands the rating to the provider; fewer stars, or "Not now", only close it. It fades
/// and scales in, and out again, then its object goes. Enter submits and Escape closes.
/// </summary>
public sealed class CustomRatePopupUI : Component
{
    public const string TemplateName = "CustomRatePopupUI";
    public const int SortOrder = 30;
    private const float FadeTime = 0.25f;

    /// <summary>A star of the row: its picture and its shine.</summary>
    public sealed class StarView
    {
        public Image? icon;
        public StarShine? animator;
    }

    public CanvasGroup? canvasGroup;
    public RectTransform? mainContent;
    public Button? submitButton;
    public Button? cancelButton;
    public Button[] starButtons = [];
    public Sprite? fullStar;
    public Sprite? emptyStar;
    public StarView[] stars = [];
    public int rating;

    private IRatePopupProvider? _ratingPopupProvider;

    public void Initialize(IRatePopupProvider ratingPopupProvider)
    {
        _ratingPopupProvider = ratingPopupProvider;
        submitButton?.OnClick.AddListener(OnSumbitButtonClicked);
        cancelButton?.OnClick.AddListener(OnCancelButtonClicked);
        for (int i = 0; i < starButtons.Length; i++)
        {
            int id = i;
            starButtons[i].OnClick.AddListener(() => StarClick(id));
        }
        Show();
    }

    /// <summary>The tapped star (0-based) and every one before it fill and shine; the rating is its number.</summary>
    public void StarClick(int id)
    {
        rating = id + 1;
        for (int a = 0; a < stars.Length; a++)
        {
            var star = stars[a];
            bool full = a <= id;
            if (star.icon is not null) star.icon.Sprite = full ? fullStar : emptyStar;
            star.animator?.SetActive(full);
            if (full) star.animator?.Play(1f - a / 5f);
        }
    }

    public void OnSumbitButtonClicked()
    {
        if (rating > 4) _ratingPopupProvider?.ShowRatePopup();
        Hide();
    }

    public void OnCancelButtonClicked() => Hide();

    private void Show()
    {
        StarClick(5);
        if (canvasGroup is not null)
        {
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Alpha = 0f;
            canvasGroup.TweenAlpha(1f, FadeTime).SetEase(Ease.OutBack).SetTarget(this).OnComplete(() =>
            {
                canvasGroup.Interactable = true;
                canvasGroup.BlocksRaycasts = true;
            });
        }
        if (mainContent is null) return;
        mainContent.Transform.LocalScale = Vector3.Zero;
        mainContent.Transform.TweenScale(1f, FadeTime).SetEase(Ease.OutBack).SetTarget(this);
    }

    private void Hide()
    {
        if (canvasGroup is null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        // The keys stop answering at once too: a second Enter must not submit again.
        if (GetComponent<KeyWindow>() is { } keys) keys.Enabled = false;
        this.KillTweens();
        canvasGroup.TweenAlpha(0f, FadeTime).SetEase(Ease.InBack).SetTarget(this).OnComplete(() => GameObject.Destroy(GameObject));
        mainContent?.Transform.TweenScale(0f, FadeTime).SetEase(Ease.InBack).SetTarget(this);
    }

    protected override void OnDestroy() => this.KillTweens();

    /// <summary>The prompt window: a canvas over the game's windows with a scrim, a panel, the star row and two buttons.</summary>
    public static readonly Template Template = new(TemplateName, parent =>
    {
        var root = new GameObject(TemplateName, parent);
        var canvas = UiKit.Canvas(root, SortOrder);
        var view = root.AddComponent<CustomRatePopupUI>();
        view.canvasGroup = root.AddComponent<CanvasGroup>();
        UiKit.Box("Scrim", canvas.Rect, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();
        var panel = UiKit.Panel(canvas.Rect, "Enjoying the trip?", new Vector2(860, 720), closable: false);
        view.mainContent = panel.Root;
        var body = panel.Body;
        UiKit.Label("Question", body, "Tap a star to rate Waystation", UiTheme.BodyText, UiTheme.Ink)
            .Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-80, 70));

        view.fullStar = UiIcons.Get(UiIcon.Star);
        view.emptyStar = UiIcons.Get(UiIcon.StarEmpty);
        var buttons = new Button[5];
        var stars = new StarView[5];
        for (int i = 0; i < 5; i++)
        {
            var icon = UiKit.Icon("Star " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), body, UiIcon.Star, 120);
            icon.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 140, -210), new Vector2(120, 120));
            icon.RaycastTarget = true;
            buttons[i] = icon.GameObject.AddComponent<Button>();
            stars[i] = new StarView { icon = icon, animator = icon.GameObject.AddComponent<StarShine>() };
        }
        view.starButtons = buttons;
        view.stars = stars;

        var submit = UiKit.Button(body, "Submit", ButtonStyle.Go, name: "Rate submit button");
        submit.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(420, UiTheme.ButtonHeight));
        view.submitButton = submit.Button;
        var cancel = UiKit.Button(body, "Not now", ButtonStyle.Plain, UiTheme.BodyText, name: "Rate cancel button");
        cancel.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(320, 100));
        view.cancelButton = cancel.Button;
        UiKit.AnswerKeys(root, submit.Button, cancel.Button);
        return root;
    });
}

/// <summary>A star's shine: while active it pops from a little larger back to its size, started part-way in.</summary>
public sealed class StarShine : Component
{
    public const float ShineTime = 0.4f;
    public const float ShineScale = 1.3f;

    public bool Active { get; private set; }

    public void SetActive(bool active)
    {
        Active = active;
        if (active) return;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Plays the shine from <paramref name="normalizedTime"/> (0 the start, 1 the end) of it.</summary>
    public void Play(float normalizedTime)
    {
        float t = Math.Clamp(normalizedTime, 0f, 1f);
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(ShineScale + (1f - ShineScale) * t);
        if (t < 1f) Transform.TweenScale(1f, ShineTime * (1f - t)).SetEase(Ease.OutBack);
    }
}
