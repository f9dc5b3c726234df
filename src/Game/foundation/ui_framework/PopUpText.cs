using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Installers;
using Ravnix.UI.Kit;

namespace Ravnix.Features.PopUpText;

/// <summary>Short messages at a point of the screen canvas that drift up while they fade in, stay and fade out.</summary>
public interface IPopUpTextService
{
    void ShowPopUp(string text, Vector3 position);

    void ShowPopUp(string text, Vector3 position, Vector2 size);
}

/// <summary>
/// Shows messages from a pool that starts at <see cref="startingPoolSize"/> and grows on demand up to
/// <see cref="maxPoolSize"/>; a message is free again once its animation ended. A request while every one of
/// the most messages is busy is dropped. Positions are world points of the screen canvas (pixels, y up).
/// </summary>
public sealed class PopUpTextService : Component, IPopUpTextService
{
    public RectTransform? messagesParent;
    public Template? textPrefab;
    public int startingPoolSize = 5;
    public int maxPoolSize = 20;

    private readonly List<PopUpText> _pool = new();

    /// <summary>Every message made so far, in the order made.</summary>
    public IReadOnlyList<PopUpText> Pool => _pool;

    protected override void Start()
    {
        _pool.Clear();
        for (int i = 0; i < startingPoolSize; i++) Create();
    }

    public void ShowPopUp(string text, Vector3 position) => GetPopUpText()?.Show(text, position);

    public void ShowPopUp(string text, Vector3 position, Vector2 size) => GetPopUpText()?.Show(text, position, size);

    /// <summary>The first message not in use, in the order made; a new one while the pool may grow; else none.</summary>
    public PopUpText? GetPopUpText()
    {
        foreach (var message in _pool)
            if (!message.GameObject.ActiveSelf) return message;
        return _pool.Count < maxPoolSize ? Create() : null;
    }

    /// <summary>A service on its own canvas under <paramref name="parent"/>, drawn at <paramref name="sortOrder"/>, with the game's message look.</summary>
    public static PopUpTextService Build(Transform parent, int sortOrder)
    {
        var holder = new GameObject("PopUpTextService", parent);
        var canvas = UiKit.Canvas(holder, sortOrder);
        var service = holder.AddComponent<PopUpTextService>();
        service.messagesParent = canvas.Rect;
        service.textPrefab = DefaultTemplate;
        return service;
    }

    private PopUpText? Create()
    {
        if (textPrefab is null) return null;
        var instance = textPrefab.Instantiate();
        instance.Transform.SetParent(messagesParent?.Transform ?? Transform, worldPositionStays: true);
        instance.SetActive(false);
        var message = instance.GetComponent<PopUpText>();
        if (message is null) return null;
        _pool.Add(message);
        return message;
    }

    /// <summary>The game's message look: bold dark text on a white pill, centred on its point.</summary>
    public static readonly Template DefaultTemplate = new("PopUpText", parent =>
    {
        var rt = RectTransform.Create("PopUpText", parent);
        rt.SizeDelta = new Vector2(600, 90);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var back = UiKit.Box("Back", rt, UiTheme.Pill, UiTheme.PillRadius);
        back.Rect.StretchToParent();
        var label = UiKit.Label("Message", rt, "", UiTheme.BodyText, UiTheme.Ink, bold: true);
        label.Rect.Inset(24, 24, 0, 0);
        var message = rt.GameObject.AddComponent<PopUpText>();
        message.canvasGroup = group;
        message.messageLabel = label;
        return rt.GameObject;
    });
}

/// <summary>
/// One message: shown at a point, it rises by <see cref="endPointOffset"/> over its whole life while it fades in
/// over <see cref="fadeInTime"/>, stays <see cref="lifetime"/> and fades out over <see cref="fadeOutTime"/>; then
/// its object goes inactive, which frees it for the next message.
/// </summary>
public sealed class PopUpText : Component
{
    public CanvasGroup? canvasGroup;
    public Text? messageLabel;
    public float lifetime = 1f;
    public float fadeInTime = 0.25f;
    public float fadeOutTime = 0.5f;
    public Vector3 endPointOffset = new(0, 300, 0);
    public Ease easing = Ease.OutCubic;

    public void Show(string message, Vector3 position)
    {
        if (messageLabel is not null) messageLabel.Content = message;
        Transform.Position = position;
        GameObject.SetActive(true);
        Animate(endPointOffset, fadeInTime, lifetime, fadeOutTime);
    }

    public void Show(string message, Vector3 position, Vector2 size)
    {
        RectTransform.Of(GameObject).SizeDelta = size;
        Show(message, position);
    }

    private void Animate(Vector3 offset, float fadeIn, float stay, float fadeOut)
    {
        // A message is shown again only once its last sequence has ended, so only strays are left to stop.
        StopTweens();
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        Transform.TweenMove(Transform.Position + offset, fadeIn + stay + fadeOut).SetTarget(Transform);
        var sequence = Tweens.Sequence().SetTarget(this);
        if (canvasGroup is not null)
        {
            sequence.Append(canvasGroup.TweenAlpha(1f, fadeIn).SetEase(easing));
            sequence.AppendInterval(stay);
            sequence.Append(canvasGroup.TweenAlpha(0f, fadeOut));
        }
        else
        {
            sequence.AppendInterval(fadeIn + stay + fadeOut);
        }
        sequence.OnKill(FinishMessage);
    }

    private void FinishMessage()
    {
        StopTweens();
        GameObject.SetActive(false);
    }

    private void StopTweens()
    {
        Transform.KillTweens();
        if (canvasGroup is not null) canvasGroup.KillTweens();
    }
}

/// <summary>Binds the one pop-up text service of the persistent tree as every part of the game would ask for it.</summary>
public sealed class PopUpTextInstaller : Installer
{
    public PopUpTextService? popUpTextService;

    public override void InstallBindings() =>
        Container.Bind<IPopUpTextService>().FromInstance(SceneInstances.Required(popUpTextService, this));
}
