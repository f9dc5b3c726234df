using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>How a rotation tween gets from the current angles to the given ones.</summary>
public enum RotationPath
{
    /// <summary>Each angle takes the shorter way round.</summary>
    Shortest,
    /// <summary>The angles change exactly as given, so -360 is a whole turn.</summary>
    Full,
    /// <summary>The given angles are added to the current ones (a whole turn and more allowed).</summary>
    Relative,
}

/// <summary>Tweens of a transform's position, rotation and scale. Their target is the transform.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 worldPosition, float duration) =>
        Make(t, () => t.Position, v => t.Position = v, worldPosition, duration);

    public static Tweener<float> TweenMoveX(this Transform t, float x, float duration) =>
        Axis(t, () => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration);

    public static Tweener<float> TweenMoveY(this Transform t, float y, float duration) =>
        Axis(t, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration);

    public static Tweener<float> TweenMoveZ(this Transform t, float z, float duration) =>
        Axis(t, () => t.Position.Z, v => t.Position = t.Position with { Z = v }, z, duration);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 localPosition, float duration) =>
        Make(t, () => t.LocalPosition, v => t.LocalPosition = v, localPosition, duration);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float x, float duration) =>
        Axis(t, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float y, float duration) =>
        Axis(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 scale, float duration)
    {
        var access = ManagerOf(t).ScaleAccessOf(t);
        return Make(t, access.Get, access.Set, scale, duration);
    }

    public static Tweener<Vector3> TweenScale(this Transform t, float scale, float duration) => t.TweenScale(new Vector3(scale), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float x, float duration) =>
        Axis(t, () => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, x, duration);

    public static Tweener<float> TweenScaleY(this Transform t, float y, float duration) =>
        Axis(t, () => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, y, duration);

    /// <summary>Turns the world rotation to <paramref name="eulerAngles"/> (degrees).</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 eulerAngles, float duration, RotationPath path = RotationPath.Shortest) =>
        Rotate(t, () => t.EulerAngles, v => t.Rotation = Rotation.Euler(v), eulerAngles, duration, path);

    /// <summary>Turns the local rotation to <paramref name="eulerAngles"/> (degrees).</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 eulerAngles, float duration, RotationPath path = RotationPath.Shortest) =>
        Rotate(t, () => t.LocalEulerAngles, v => t.LocalRotation = Rotation.Euler(v), eulerAngles, duration, path);

    /// <summary>Shakes the local position about where it is when the shake starts, and ends there.</summary>
    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, () => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut);

    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation (degrees per axis) and ends at the rotation it started from.</summary>
    public static Tweener<Vector3> ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var startRotation = Quaternion.Identity;
        var tween = Shake(t, () => Vector3.Zero, v => t.LocalRotation = startRotation * Rotation.Euler(v), duration, strength, vibrato, randomness, fadeOut);
        tween.OnStart(() => startRotation = t.LocalRotation);
        return tween;
    }

    public static Tweener<Vector3> ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale about its start value and ends there.</summary>
    public static Tweener<Vector3> ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, () => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut);

    public static Tweener<Vector3> ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Moves to <paramref name="worldPosition"/> in <paramref name="jumps"/> arcs of height <paramref name="power"/> (world up).</summary>
    public static Tweener<Vector3> TweenJump(this Transform t, Vector3 worldPosition, float power, int jumps, float duration)
    {
        var manager = ManagerOf(t);
        return manager.Path(() => t.Position, v => t.Position = v, worldPosition, duration, TweenMath.Instance, Shakes.Jump(power, jumps, Vector3.UnitY))
            .SetTarget(t);
    }

    /// <summary>Kills the tweens of this transform (and of its UI rect); returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => ManagerOf(t).Kill(t, complete);

    public static bool IsTweening(this Transform t) => ManagerOf(t).IsTweening(t);

    /// <summary>Kills the tweens whose target is this component (a UI rect counts as its transform).</summary>
    public static int KillTweens(this Component c, bool complete = false) => TweenManager.For(c.Runtime).Kill(c, complete);

    public static bool IsTweening(this Component c) => TweenManager.For(c.Runtime).IsTweening(c);

    internal static TweenManager ManagerOf(Transform t) => TweenManager.For(t.GameObject.Runtime);

    internal static Tweener<Vector3> Shake(Transform t, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut, bool flat = false)
    {
        var manager = ManagerOf(t);
        return manager.Path(getter, setter, Vector3.Zero, duration, TweenMath.Instance,
                Shakes.Path(manager.Random, duration, strength, vibrato, randomness, fadeOut, flat))
            .SetEase(Ease.Linear)
            .SetTarget(t);
    }

    private static Tweener<Vector3> Make(Transform t, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        ManagerOf(t).To(getter, setter, end, duration).SetTarget(t);

    private static Tweener<float> Axis(Transform t, Func<float> getter, Action<float> setter, float end, float duration) =>
        ManagerOf(t).To(getter, setter, end, duration).SetTarget(t);

    private static Tweener<Vector3> Rotate(Transform t, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, RotationPath path)
    {
        var tween = ManagerOf(t).To(getter, setter, end, duration).SetTarget(t);
        switch (path)
        {
            case RotationPath.Relative:
                tween.SetRelative();
                break;
            case RotationPath.Shortest:
                tween.OnStart(() =>
                {
                    var from = tween.StartValue;
                    tween.ChangeEnd(new Vector3(
                        from.X + Mathf.DeltaAngle(from.X, end.X),
                        from.Y + Mathf.DeltaAngle(from.Y, end.Y),
                        from.Z + Mathf.DeltaAngle(from.Z, end.Z)));
                });
                break;
        }
        return tween;
    }
}
