/*
 * Turns the animator's state into limb rotations and a body offset once a frame. LateUpdate
 * advances the walk phase, then either hands over to PoseGesture while a gesture is held or poses
 * the walk itself, so a gesture overrides walking. Both paths write absolute rotations through Set
 * and SetBody, so nothing accumulates and no earlier pose lingers.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.Timing;

namespace Units;

/// <summary>
/// The procedural animation of a generated figure, read from its <see cref="UnitAnimator"/> every frame after
/// the units have moved: a walk cycle of legs and arms, with a little bob, that grows with "Move", and one
/// held pose per gesture (serving, painting, refuelling, shaking, push-ups, fishing).
/// </summary>
public sealed class FigurePose : Component
{
    private static readonly int MoveKey = UnitAnimator.StringToHash("Move");
    /// <summary>
    /// Position in the walk cycle in radians, kept between 0 and Tau.
    /// </summary>
    private float _phase;

    public UnitAnimator? animator;
    public Transform? body;
    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? leftArm;
    public Transform? rightArm;

    /// <summary>Walk cycles a second at full speed.</summary>
    public float StrideRate { get; set; } = 1.7f;

    protected override void LateUpdate()
    {
        if (animator is null) return;
        float dt = Time.DeltaTime;
        float move = Math.Clamp(animator.GetFloat(MoveKey), 0f, 1f);
        // At full "Move" a 0.02 s frame adds 0.034 of a cycle. Wrapping at Tau keeps the float
        // small, so precision does not fade over a long run.
        _phase = (_phase + dt * StrideRate * MathF.Tau * MathF.Max(move, 0.0001f)) % MathF.Tau;
        if (animator.Gesture is { } gesture)
        {
            // This is where the gesture's clock runs; SetTrigger resets it to zero, so each
            // gesture starts its motion afresh.
            animator.GestureTime += dt;
            PoseGesture(gesture, animator.GestureTime);
            return;
        }
        // Scaling by move shrinks the stride to nothing at rest, whatever the phase. Each arm
        // swings against the leg on its own side.
        float swing = MathF.Sin(_phase) * move;
        Set(leftLeg, 38f * swing);
        Set(rightLeg, -38f * swing);
        Set(leftArm, -32f * swing, 4f);
        Set(rightArm, 32f * swing, -4f);
        // The body is highest as the legs pass each other, where the sine is 0, and lowest at full
        // stride, so it bobs twice per cycle.
        SetBody(0.035f * MathF.Abs(MathF.Cos(_phase)) * move, 0f);
    }

    private void PoseGesture(string gesture, float t)
    {
        // The walk may have stopped mid-stride, so the legs are straightened first.
        Set(leftLeg, 0f);
        Set(rightLeg, 0f);
        // These labels must match the start names given to AddGesture; any other gesture gets the
        // neutral default pose.
        switch (gesture)
        {
            case "GivingFood":
                Set(rightArm, -80f + 4f * MathF.Sin(t * 3f));
                Set(leftArm, -55f, 8f);
                SetBody(0f, 4f);
                break;
            case "Painting":
                Set(rightArm, -75f + 10f * MathF.Sin(t * 5f), -20f * MathF.Sin(t * 2.5f));
                Set(leftArm, -10f, 6f);
                SetBody(0f, 6f);
                break;
            case "BoatRefueling":
                Set(rightArm, -50f + 2f * MathF.Sin(t * 9f));
                Set(leftArm, -40f, 10f);
                SetBody(0f, 10f);
                break;
            case "Shake":
                float shake = 18f * MathF.Sin(t * 16f);
                Set(rightArm, -110f + shake);
                Set(leftArm, -110f + shake);
                SetBody(0.01f * MathF.Sin(t * 16f), 0f);
                break;
            case "PushUp":
                Set(rightArm, -90f);
                Set(leftArm, -90f);
                // Pitched 75 degrees, the body moves between -0.67 and -0.43.
                SetBody(-0.55f + 0.12f * MathF.Sin(t * 4f), 75f);
                break;
            case "Fishing":
                Set(rightArm, -65f + 5f * MathF.Sin(t * 1.5f));
                Set(leftArm, -60f);
                SetBody(0f, 0f);
                break;
            default:
                Set(rightArm, 0f);
                Set(leftArm, 0f);
                SetBody(0f, 0f);
                break;
        }
    }

    private static void Set(Transform? limb, float pitch, float roll = 0f)
    {
        if (limb is not null) limb.LocalRotation = Rotation.Euler(pitch, 0f, roll);
    }

    private void SetBody(float lift, float lean)
    {
        if (body is null) return;
        body.LocalPosition = new System.Numerics.Vector3(0f, lift, 0f);
        body.LocalRotation = Rotation.Euler(lean, 0f, 0f);
    }
}
