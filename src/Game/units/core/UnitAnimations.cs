using Engine.Scenes;

namespace Units;

/// <summary>The unit's link to its animation controller: the "Move" blend, and the named triggers of derived kinds.</summary>
public class UnitAnimations : Component
{
    /// <summary>The animation controller, set on the template.</summary>
    public UnitAnimator? animator;

    protected readonly int moveKey = UnitAnimator.StringToHash("Move");

    public void SetMove(float value) => animator?.SetFloat(moveKey, value);

    protected void Trigger(int key) => animator?.SetTrigger(key);
}
