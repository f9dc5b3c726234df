using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace CharacterCore.Animations;

/// <summary>
/// Poses a character's body from what its animator plays, after the frame's moves: an attack swing
/// lunges the body forward and back, a death lays it down on its back.
/// </summary>
public sealed class CharacterPose : Component
{
    private Vector3 _restPosition;

    public CharacterAnimator? animator;

    /// <summary>The part that moves: the body with the head on it.</summary>
    public Transform? body;

    protected override void Awake()
    {
        if (body is not null) _restPosition = body.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (animator is null || body is null) return;
        float t = animator.NormalizedTime;
        switch (animator.PlayingClip)
        {
            case "Attack":
                body.LocalPosition = _restPosition + new Vector3(0f, 0f, MathF.Sin(t * MathF.PI) * 0.5f);
                body.LocalRotation = Rotation.Euler(MathF.Sin(t * MathF.PI) * 25f, 0f, 0f);
                break;
            case "Death":
                body.LocalPosition = Vector3.Lerp(_restPosition, new Vector3(0f, 0.45f, -0.4f), t);
                body.LocalRotation = Rotation.Euler(-90f * t, 0f, 0f);
                break;
            default:
                body.LocalPosition = _restPosition;
                body.LocalRotation = Quaternion.Identity;
                break;
        }
    }
}
