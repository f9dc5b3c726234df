using Engine.Core;
using Engine.DI;
using Engine.Timing;
using Enviroment.Buildings;
using FSM;

namespace Heroes.States;

public sealed class WarmPreset : StatePreset
{
    private WarmState? _state;

    public Hero hero = null!;

    public override State State => _state ?? throw new InvalidOperationException("WarmPreset was not initialised.");

    public override void Init(DiContainer? container)
    {
        _state = new WarmState(hero);
        container?.Inject(_state);
    }
}

/// <summary>Walk to the hearth and, close to it, get 10 health back every second.</summary>
public sealed class WarmState : State
{
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private readonly Hero _hero;
    private Build? _hearth;
    private float delayToRestore = 1f;

    public WarmState(Hero hero)
    {
        _hero = hero;
    }

    /// <summary>Finds the hearth among the scene's buildings.</summary>
    public void SetBuildingsManager(BuildingsManager? buildingsManager) => _hearth = buildingsManager?.GetBuild(BuildingType.Hearth);

    public override void OnEnter() => _hero.Body.ChangeColor(Yellow);

    public override void OnUpdate()
    {
        // The scene must hold a hearth; without one there is nowhere to warm up.
        if (_hearth is null) return;
        _hero.SetDestination(_hearth.Transform.Position);
        if (_hero.DistanceToTarget >= 3f) return;
        delayToRestore -= Time.DeltaTime;
        if (delayToRestore >= 0f) return;
        _hero.Stats.Restore(10);
        delayToRestore = 1f;
    }

    public override void OnExit() => _hero.Body.ChangeColor(Color.White);
}
