using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A pressable control. A press and release over it runs <see cref="OnClick"/> while it is interactable;
/// a press while it is not raises <see cref="PressRefused"/> instead (so the game can shake it and say
/// why). An interactable press squashes it a little until release.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private Vector3 _restScale = Vector3.One;
    private bool _squashed;

    public UiEvent OnClick { get; } = new();

    /// <summary>Raised on a press of the button while it is not interactable.</summary>
    public event Action? PressRefused;

    /// <summary>Scale of the pressed button relative to its rest scale; 1 turns the squash off.</summary>
    public float SquashScale { get; set; } = 0.93f;

    public bool IsSquashed => _squashed;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable())
        {
            PressRefused?.Invoke();
            return;
        }
        Squash();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Release();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        Release();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>
    /// A press from elsewhere than the pointer (a key): while interactable the button squashes and springs
    /// back and runs <see cref="OnClick"/>; while not, it raises <see cref="PressRefused"/>. False when refused.
    /// </summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled) return false;
        if (!IsInteractable())
        {
            PressRefused?.Invoke();
            return false;
        }
        var manager = TweenManager.For(Runtime);
        if (!_squashed) _restScale = Transform.LocalScale;
        // Counted as squashed until it has sprung back, so disabling it on the way restores its scale.
        _squashed = true;
        manager.Kill(this);
        Transform.TweenScale(_restScale * SquashScale, 0.05f).SetTarget(this).SetUpdate(true).SetEase(Ease.OutQuad)
            .OnComplete(() => Transform.TweenScale(_restScale, 0.14f).SetTarget(this).SetUpdate(true).SetEase(Ease.OutBack)
                .OnComplete(() => _squashed = false));
        OnClick.Invoke();
        return true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_squashed) return;
        TweenManager.For(Runtime).Kill(this);
        Transform.LocalScale = _restScale;
        _squashed = false;
    }

    private void Squash()
    {
        if (SquashScale == 1f) return;
        var manager = TweenManager.For(Runtime);
        if (!_squashed) _restScale = Transform.LocalScale;
        _squashed = true;
        manager.Kill(this);
        Transform.TweenScale(_restScale * SquashScale, 0.07f).SetTarget(this).SetUpdate(true).SetEase(Ease.OutQuad);
    }

    private void Release()
    {
        if (!_squashed) return;
        _squashed = false;
        TweenManager.For(Runtime).Kill(this);
        Transform.TweenScale(_restScale, 0.14f).SetTarget(this).SetUpdate(true).SetEase(Ease.OutBack);
    }
}
