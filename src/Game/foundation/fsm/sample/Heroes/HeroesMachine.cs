using Engine.DI;
using Enviroment.Buildings;
using FSM;
using Heroes.States;

namespace Heroes;

/// <summary>The hero's machine: warm, collect, drop, chase and attack, registered in that order.</summary>
public sealed class HeroesMachine : Machine
{
    private readonly WarmPreset _warmPreset = new();
    private readonly CollectResourcePreset _collectResourcePreset = new();
    private readonly DropResourcesPreset _dropResourcesPreset = new();
    private readonly ChasePreset _chasePreset = new();
    private readonly AttackPreset _attackPreset = new();
    private BuildingsManager? _buildingsManager;

    // The template configures the presets (their owner, the attack's power) through these.
    public WarmPreset WarmPreset => _warmPreset;
    public CollectResourcePreset CollectResourcePreset => _collectResourcePreset;
    public DropResourcesPreset DropResourcesPreset => _dropResourcesPreset;
    public ChasePreset ChasePreset => _chasePreset;
    public AttackPreset AttackPreset => _attackPreset;

    /// <summary>Injected: the scene's buildings, where the warm state finds the hearth.</summary>
    [Inject]
    public void Consruct(BuildingsManager buildingsManager) => _buildingsManager = buildingsManager;

    public override void Init(ICharacter character, int behaviour)
    {
        AddState(_warmPreset);
        ((WarmState)_warmPreset.State).SetBuildingsManager(_buildingsManager);
        AddState(_collectResourcePreset);
        AddState(_dropResourcesPreset);
        AddState(_chasePreset);
        AddState(_attackPreset);
        base.Init(character, behaviour);
    }
}
