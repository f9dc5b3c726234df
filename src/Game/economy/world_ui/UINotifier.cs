using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;

namespace UINotifierSystem;

/// <summary>
/// One toast: a short text on a dark pill that rises 128 units in 0.5 s, stays up as long as it was asked
/// to (not at all for the quick refusals), then fades out in 0.3 s and switches itself off. It is busy exactly while its object is active, so the notifier reuses it at once.
/// </summary>
public sealed class NotifyItem : Component
{
    public const float Rise = 128f;
    public const float RiseDuration = 0.5f;
    public const float FadeDuration = 0.3f;

    /// <summary>The widest a toast's text runs before it wraps, in canvas units.</summary>
    public const float MaxTextWidth = 900f;

    public Text? notifyText;
    public CanvasGroup? canvasGroup;

    /// <summary>The pill behind the text; sized to the text on each show.</summary>
    public RectTransform? background;

    private Sequence? _sequenceShow;

    public bool IsBusy => GameObject.ActiveSelf;

    public string Text => notifyText?.Content ?? "";

    /// <param name="position">World position on the screen canvas (pixels, y up), as the tapped control's own.</param>
    /// <param name="holdSeconds">How long the toast stays up between rising and fading, for a text that takes reading.</param>
    public void Show(Vector2 position, string text, float holdSeconds = 0f)
    {
        if (notifyText is not null)
        {
            notifyText.Content = text;
            // Short texts keep one line; a long one wraps at the widest a toast may be.
            var rect = RectTransform.Of(GameObject);
            rect.SizeDelta = new Vector2(MathF.Min(notifyText.PreferredWidth, MaxTextWidth), rect.SizeDelta.Y);
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, notifyText.PreferredHeight);
            if (background is not null) background.SizeDelta = rect.SizeDelta + new Vector2(64f, 28f);
        }
        ShowAnimation(position, holdSeconds, Hide);
        GameObject.SetActive(true);
    }

    /// <summary>How long a text needs to be read, at a calm pace of three words a second, a second at least.</summary>
    public static float ReadingSeconds(string text) =>
        MathF.Max(1f, text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Length / 3f);

    public void Hide() => GameObject.SetActive(false);

    private void ShowAnimation(Vector2 position, float holdSeconds, Action callback)
    {
        _sequenceShow?.Kill();
        Transform.Position = new Vector3(position.X, position.Y, 0f);
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        var sequence = TweenManager.For(Runtime).Sequence();
        sequence.Append(Transform.TweenMoveY(Transform.Position.Y + Rise, RiseDuration));
        if (holdSeconds > 0f) sequence.AppendInterval(holdSeconds);
        if (canvasGroup is not null) sequence.Append(canvasGroup.TweenAlpha(0f, FadeDuration));
        else sequence.AppendInterval(FadeDuration);
        sequence.OnComplete(callback);
        _sequenceShow = sequence;
    }

    protected override void OnDestroy() => _sequenceShow?.Kill();

    /// <summary>The toast's look: white bold text on a dark rounded pill.</summary>
    public static Template CreateTemplate() => new("NotifyItem", parent =>
    {
        var rect = RectTransform.Create("NotifyItem", parent);
        rect.SizeDelta = new Vector2(600f, 100f);
        var item = rect.GameObject.AddComponent<NotifyItem>();
        item.canvasGroup = rect.GameObject.AddComponent<CanvasGroup>();
        item.canvasGroup.BlocksRaycasts = false;

        var pill = RectTransform.Create("Background", rect.Transform);
        var image = pill.GameObject.AddComponent<Image>();
        image.Color = new Color(0.16f, 0.12f, 0.09f, 0.82f);
        image.CornerRadius = 30f;
        image.RaycastTarget = false;
        item.background = pill;

        var label = RectTransform.Create("Text", rect.Transform);
        label.StretchToParent();
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 44f;
        text.Bold = true;
        text.Color = Color.White;
        text.Alignment = Alignment.MiddleCenter;
        text.Wrap = true;
        text.RaycastTarget = false;
        item.notifyText = text;
        return rect.GameObject;
    });
}

/// <summary>
/// Shows the short toasts of the stage ("Not enough resources!") where the player tapped a control that cannot
/// act. Toasts are pooled: the first inactive one, in creation order, is reused; when every toast is busy a new
/// one is made from the template. The list only grows.
/// </summary>
public sealed class UINotifier : Component
{
    public Template? notifyItemPrefab;

    private readonly List<NotifyItem> _notifyItems = new();

    [Inject] private DiContainer _diContainer = null!;
    [Inject(Optional = true)] private StorageStatus? _storageStatus = null;

    /// <summary>Every toast made so far, in creation order.</summary>
    public IReadOnlyList<NotifyItem> Items => _notifyItems;

    /// <summary>Shows <paramref name="text"/> rising from <paramref name="position"/> (screen-canvas world position, pixels, y up).</summary>
    public void Spawn(Vector2 position, string text) => GetNotifyItem().Show(position, text);

    /// <summary>
    /// Shows <paramref name="text"/> a little above the middle of the screen, for news that belongs to no control;
    /// it stays up for <paramref name="holdSeconds"/> before it fades.
    /// </summary>
    public void Spawn(string text, float holdSeconds = 0f)
    {
        var screen = new Vector2(Runtime.Platform.ScreenWidth, Runtime.Platform.ScreenHeight);
        GetNotifyItem().Show(new Vector2(screen.X * 0.5f, screen.Y * 0.6f), text, holdSeconds);
    }

    protected override void OnEnable()
    {
        if (_storageStatus is not null) _storageStatus.CannotSave += OnCannotSave;
    }

    protected override void OnDisable()
    {
        if (_storageStatus is not null) _storageStatus.CannotSave -= OnCannotSave;
    }

    // The storage reports from the thread that failed to write; the toast is shown on the frame loop.
    private void OnCannotSave(string text) => Runtime.Context.Post(_ =>
    {
        // News the player must take in: up long enough to read (the main screen's sign stays meanwhile).
        if (IsActiveAndEnabled) Spawn(text, NotifyItem.ReadingSeconds(text));
    }, null);

    public NotifyItem GetNotifyItem()
    {
        foreach (var item in _notifyItems)
            if (!item.IsDestroyed && !item.GameObject.ActiveSelf) return item;
        return CreateItem();
    }

    public NotifyItem CreateItem()
    {
        var template = notifyItemPrefab ?? throw new InvalidOperationException("UINotifier has no toast template.");
        var item = _diContainer.InstantiateTemplate<NotifyItem>(template, Transform);
        _notifyItems.Add(item);
        item.GameObject.SetActive(false);
        return item;
    }
}

/// <summary>Binds the scene's toast notifier as its one instance.</summary>
public sealed class UINotifierInstaller : Installer
{
    public UINotifier? uiNotifier;

    public override void InstallBindings() => Container.Bind<UINotifier>().FromInstance(Installers.SceneInstances.Required(uiNotifier, this));
}
