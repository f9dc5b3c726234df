using Engine.Tweening;
using Engine.UI;

namespace Ravnix.UI;

/// <summary>
/// A window that fades: showing sets its canvas group's alpha to 0 and fades it to 1 over
/// <see cref="fadeTime"/>; hiding fades it from 1 to 0 and then hides the window.
/// </summary>
public abstract class BaseCanvasGroupUI : BaseUIBehaviour
{
    public CanvasGroup? canvasGroup;
    public float fadeTime = 0.5f;

    public override void OnValidate() => canvasGroup = GetComponent<CanvasGroup>();

    public override void Init()
    {
        if (hideOnInit) HideInstant();
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
    }

    public override void Show()
    {
        base.Show();
        if (canvasGroup is null) return;
        canvasGroup.KillTweens();
        canvasGroup.Alpha = 0f;
        canvasGroup.TweenAlpha(1f, fadeTime);
    }

    public override void Hide()
    {
        if (canvasGroup is null)
        {
            base.Hide();
            return;
        }
        canvasGroup.KillTweens();
        canvasGroup.Alpha = 1f;
        canvasGroup.TweenAlpha(0f, fadeTime).OnComplete(() => base.Hide());
    }
}
