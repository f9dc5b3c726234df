/*
 * Passes a character's speed, attack and death to its animator as hashed parameters and, while
 * enabled, relays the animator's named events back to the character.
 */
using Engine.Scenes;

namespace CharacterCore.Animations;

/// <summary>Drives a character's animation controller and hands the clips' events back to the character.</summary>
public sealed class PersonageAnimations : Component
{
    private static readonly int MoveHash = CharacterAnimator.StringToHash("Move");
    private static readonly int AttackHash = CharacterAnimator.StringToHash("Attack");
    private static readonly int DeathHash = CharacterAnimator.StringToHash("Death");

    public CharacterAnimator? animator;
    public Character? personage;

    public void Move(float speed) => animator?.SetFloat(MoveHash, speed);

    public void Attack() => animator?.SetTrigger(AttackHash);

    /// <summary>
    /// Only queued: the animator's next Update starts the last trigger set, so Attack then Death
    /// before it plays Death alone.
    /// </summary>
    public void Death() => animator?.SetTrigger(DeathHash);

    // Animation events, named as the clips name them.
    public void Raise() => personage?.Raise();

    public void Finish() => personage?.FinishAnimation();

    public void FootL()
    {
    }

    public void FootR()
    {
    }

    protected override void OnEnable()
    {
        // The animator must be set before enabling and kept until disabling, because the handler
        // is removed from whichever one is held then.
        if (animator is not null) animator.AnimationEvent += OnAnimationEvent;
    }

    protected override void OnDisable()
    {
        if (animator is not null) animator.AnimationEvent -= OnAnimationEvent;
    }

    private void OnAnimationEvent(string name)
    {
        // Names match exactly, case included; other events are ignored.
        switch (name)
        {
            case "Raise": Raise(); break;
            case "Finish": Finish(); break;
            case "FootL": FootL(); break;
            case "FootR": FootR(); break;
        }
    }
}
