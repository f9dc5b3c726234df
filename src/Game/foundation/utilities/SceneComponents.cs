using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

/// <summary>A component without members, kept where scenes place it.</summary>
public sealed class AppTrackingTransparencyInitializer : Component
{
}

/// <summary>
/// Turns its object without end or once: when created it builds a sequence of one relative turn of its
/// transform by <see cref="_rotateValue"/> degrees over <see cref="_rotateSpeed"/> seconds (past 360
/// degrees allowed) with <see cref="_rotateEaseType"/>, repeated without end when <see cref="_isLoop"/> is set.
/// </summary>
public sealed class ObjectRotateControl : Component
{
    public bool _isLoop;
    public Ease _rotateEaseType = Ease.Linear;
    public Vector3 _rotateValue;
    public float _rotateSpeed;
    private Sequence? _rotateSequence;

    /// <summary>The sequence built when the component woke.</summary>
    public Sequence? RotateSequence => _rotateSequence;

    protected override void Awake()
    {
        var turn = Transform.TweenLocalRotate(_rotateValue, _rotateSpeed, RotationPath.Relative);
        turn.SetEase(_rotateEaseType);
        _rotateSequence = Tweens.Sequence().Append(turn);
        if (_isLoop) _rotateSequence.SetLoops(-1);
    }
}
