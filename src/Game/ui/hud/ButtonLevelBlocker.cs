using System.Globalization;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;

namespace Ravnix.UI;

/// <summary>
/// A button that unlocks with the player level: hidden and dead below <see cref="showedLevel"/>, visible
/// but refusing (with the unlock toast) below <see cref="needLevel"/>, working from then on. It follows
/// level-ups while it is enabled.
/// </summary>
public sealed class ButtonLevelBlocker : Component
{
    public const string UnlockFormat = "Unlocks\nlvl {0}!";

    public int needLevel;
    public int showedLevel;
    public Button? parentButton;
    public ButtonAnimation? buttonAnimation;
    public CanvasGroup? canvasGroup;
    public Image? graymask;

    [Inject] private GameProgressController _progressController = null!;

    /// <summary>Shows a toast at a screen-canvas point; the notifier of the screen sets it.</summary>
    public Action<System.Numerics.Vector2, string>? notify;

    public bool IsAvailable => _progressController.CurrentLevel >= needLevel;

    [Inject]
    public void Construct() => OnLevelUp();

    protected override void OnEnable()
    {
        _progressController.OnLevelUp += OnLevelUp;
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable += OnClickNotInteractable;
        OnLevelUp();
    }

    protected override void OnDisable()
    {
        _progressController.OnLevelUp -= OnLevelUp;
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable -= OnClickNotInteractable;
    }

    public void OnLevelUp()
    {
        if (_progressController is null) return;
        int level = _progressController.CurrentLevel;
        bool shown = level >= showedLevel;
        if (parentButton is not null)
        {
            parentButton.Enabled = shown;
            parentButton.Interactable = level >= needLevel;
        }
        if (canvasGroup is not null) canvasGroup.Alpha = shown ? 1f : 0f;
        if (graymask is not null) graymask.Enabled = parentButton is not null && !parentButton.Interactable;
    }

    public void OnClickNotInteractable()
    {
        if (parentButton is not { Enabled: true } || _progressController.CurrentLevel >= needLevel) return;
        var text = string.Format(CultureInfo.InvariantCulture, UnlockFormat, needLevel);
        var p = parentButton.Transform.Position;
        notify?.Invoke(new System.Numerics.Vector2(p.X, p.Y), text);
    }
}
