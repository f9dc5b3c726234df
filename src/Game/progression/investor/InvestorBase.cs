using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace RewardInvestorSystem;

/// <summary>
/// The investor character of the stage. Order of calls: <see cref="Show"/> activates the object, then
/// <see cref="OnShow"/>; <see cref="Hide"/> calls <see cref="OnHide"/> at once and deactivates the object at the
/// end of a 0.3 s scale-out. He counts as busy while his object is active, so the next wait starts once he is gone.
/// </summary>
public abstract class InvestorBase : Component
{
    public const float HideDuration = 0.3f;

    /// <summary>What scales out on <see cref="Hide"/>; the object itself when none is set.</summary>
    public Transform? body;

    private bool _hiding;

    public bool IsBusy => GameObject.ActiveSelf;

    public void Show()
    {
        _hiding = false;
        var t = body ?? Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        GameObject.SetActive(true);
        OnShow();
    }

    public void Hide()
    {
        // A second close (the window closes after the timer ran out) changes nothing.
        if (_hiding || !GameObject.ActiveSelf) return;
        _hiding = true;
        OnHide();
        var t = body ?? Transform;
        t.KillTweens();
        t.TweenScale(0f, HideDuration).SetEase(Ease.InBack).SetTarget(t).OnComplete(() =>
        {
            _hiding = false;
            GameObject.SetActive(false);
        });
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }
}
