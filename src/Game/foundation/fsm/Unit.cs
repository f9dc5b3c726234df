using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Timing;
using FSM;

namespace Units;

/// <summary>
/// Everything in the stage that moves and has behaviour: a scene object made from a template, driven by its
/// own state machine and kept by the <see cref="UnitsManager"/> pool for the life of the scene.
///
/// Order of calls:
/// <list type="number">
/// <item>Construct, when the pool makes the unit through the container: the machine gets the same container.</item>
/// <item>Hide, at once after creation: the pooled unit waits inactive (free) until someone shows it.</item>
/// <item>Show(behaviour, position, rotation, onHide): store the callback, place the unit, activate it,
/// OnShow, then start the machine with the behaviour (its initial state's OnEnter runs here).</item>
/// <item>Hide: OnHide, stop the machine (no OnExit), the callback with the unit, deactivate. A unit destroyed
/// with its scene is hidden first.</item>
/// </list>
/// </summary>
public abstract class Unit : Component, ICharacter
{
    /// <summary>The unit's state machine, set on the template.</summary>
    public Machine? stateMachine;

    /// <summary>Given by whoever showed the unit; kept after a hide, so every later hide calls it again.</summary>
    protected Action<Unit>? onHide;

    /// <summary>A shown unit is busy; the pool hands out only units that are not.</summary>
    public virtual bool IsBusy => GameObject.ActiveSelf;

    [Inject]
    public void Construct(DiContainer container)
    {
        if (stateMachine is not null) container.Inject(stateMachine);
    }

    public void Show(int initialBehaviour, Vector3 position, Vector3 rotation, Action<Unit>? onHide)
    {
        this.onHide = onHide;
        Transform.Position = position;
        Transform.Rotation = Rotation.Euler(rotation);
        GameObject.SetActive(true);
        OnShow();
        stateMachine?.Init(this, initialBehaviour);
    }

    public void Hide()
    {
        OnHide();
        stateMachine?.Stop();
        onHide?.Invoke(this);
        GameObject.SetActive(false);
    }

    /// <summary>Turns to the Euler angles at once.</summary>
    public void RotateTo(Vector3 rotation) => Transform.Rotation = Rotation.Euler(rotation);

    /// <summary>One step of turning toward <paramref name="rotation"/>: frame time × speed of the remaining turn.</summary>
    public void RotateTo(Quaternion rotation, float speed)
    {
        float factor = Math.Clamp(Time.DeltaTime * speed, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, rotation, factor));
    }

    protected abstract void OnShow();

    protected abstract void OnHide();

    protected override void OnDestroy() => Hide();
}
