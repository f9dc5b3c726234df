using Engine.DI;
using Engine.Scenes;
using FSM.Data;

namespace FSM;

/// <summary>
/// A data-driven state machine on a unit. The states are coded as presets, which a concrete machine hands to
/// this base's constructor once, in the order they are registered; which state follows which is read from the
/// shared <see cref="TransitionsData"/> under the concrete class's name, for the behaviour chosen at start.
///
/// Order of calls:
/// <list type="number">
/// <item>Injection: the scene's container, which every preset's Init is given.</item>
/// <item>Init(owner, behaviour), by the unit each time it is shown: the presets are registered with AddState in
/// their fixed order (a preset whose key is known is skipped, so each state object is built once per unit), then
/// the owner is stored and Begin runs: select the behaviour, Validate (bind each preset to the
/// transitions that leave it), enter the behaviour's initial state (OnEnter only: nothing was current).</item>
/// <item>Every frame while enabled and running: CheckTransitions walks the current preset's transitions in order and,
/// inside each, its decision entries in order; the first entry whose decision gives the result it expects enters the
/// entry's state (OnExit of the current state, OnEnter of the new one, OnChangedState) and ends the check, so a machine
/// changes state at most once a frame. Then the state that is current now gets OnUpdate, so a state entered this
/// frame is updated this frame. An entry whose target is the current state leaves and re-enters it.</item>
/// <item>Stop, by the unit when it is hidden: no current state, and the state that was current gets no OnExit.</item>
/// </list>
/// </summary>
public abstract class Machine : Component, IMachine
{
    private readonly StatePreset[] _presets;

    protected ICharacter? owner;
    protected Dictionary<string, StatePreset> statePresetDictonary = new();
    /// <summary>The scene's container, filled when the unit that owns the machine is injected; presets hand it to their states.</summary>
    [Inject] protected DiContainer? diContainer;

    /// <summary>A machine that registers its presets itself, with <see cref="AddState"/> in its own <see cref="Init"/>.</summary>
    protected Machine()
    {
        _presets = [];
    }

    /// <summary>A machine over <paramref name="presets"/>, which <see cref="Init"/> registers in this order.</summary>
    protected Machine(params StatePreset[] presets)
    {
        _presets = presets;
    }

    /// <summary>The presets given to the constructor, in the order <see cref="Init"/> registers them.</summary>
    public IReadOnlyList<StatePreset> StatePresets => _presets;

    /// <summary>The transition data to read; one asset holds the graphs of many machine classes.</summary>
    public TransitionsData? Transitions { get; set; }

    /// <summary>Index of the behaviour in this machine's data; overwritten at every start.</summary>
    public int SelectedBehaviour { get; set; }

    /// <summary>The running state; none means stopped.</summary>
    public StatePreset? CurrentPreset { get; private set; }

    /// <summary>Raised after every change of state.</summary>
    public event System.Action? OnChangedState;

    /// <summary>This machine's entry in the transition data (created empty in the loaded data when missing).</summary>
    public MachineData getMachineData =>
        (Transitions ?? throw new InvalidOperationException($"{GetType().Name} has no transition data.")).GetMachineData(GetType().Name);

    /// <summary>The selected behaviour, its index clamped to the behaviours there are; none when there are none.</summary>
    public MachineBehaviour? getBehaviour => getMachineData.GetBehaviour(SelectedBehaviour);

    public StatePreset initiationState => GetInitialState();

    /// <summary>Sets <paramref name="unit"/> as the owner of every preset built for its kind, as the template does.</summary>
    public void SetOwner<TOwner>(TOwner unit) where TOwner : class
    {
        foreach (var preset in _presets)
            if (preset is IOwnedPreset<TOwner> owned) owned.SetOwner(unit);
    }

    /// <summary>
    /// Starts the machine for <paramref name="character"/> with behaviour <paramref name="behaviour"/>: registers the
    /// presets given to the constructor, in order, then begins. A machine that registers its own presets with
    /// <see cref="AddState"/> does so before calling this base.
    /// </summary>
    public virtual void Init(ICharacter character, int behaviour)
    {
        foreach (var preset in _presets) AddState(preset);
        owner = character;
        Begin(behaviour);
    }

    /// <summary>Registers a preset under its key and builds its state, unless the key is already registered.</summary>
    public void AddState(StatePreset preset)
    {
        if (statePresetDictonary.ContainsKey(preset.Key)) return;
        statePresetDictonary.Add(preset.Key, preset);
        preset.Init(diContainer);
    }

    public void Begin(int behaviour)
    {
        SelectedBehaviour = behaviour;
        Validate();
        ChangeState(GetInitialState());
    }

    /// <summary>Binds every registered preset to the transitions that leave it in the selected behaviour.</summary>
    public void Validate()
    {
        if (Transitions is null) return;
        var data = getMachineData;
        if (data.Behaviours.Count == 0 || data.AvialableStates.Count == 0) return;
        var behaviour = data.GetBehaviour(SelectedBehaviour)!;
        foreach (var preset in statePresetDictonary.Values)
        {
            preset.ValidateKey();
            preset.SetTransitionsFrom(behaviour);
        }
    }

    /// <summary>The registered preset named as the selected behaviour's initial state.</summary>
    public StatePreset GetInitialState()
    {
        var behaviour = getBehaviour
            ?? throw new InvalidOperationException($"{GetType().Name}: the transition data holds no behaviour for machine '{GetType().Name}'.");
        var key = behaviour.InitialStateKey;
        if (key is not null && statePresetDictonary.TryGetValue(key, out var preset)) return preset;
        throw new InvalidOperationException("failed to create state initializer! key=" + key);
    }

    public virtual void ChangeState(StatePreset preset)
    {
        CurrentPreset?.OnExit(owner!);
        CurrentPreset = preset;
        preset.OnEnter(owner!);
        OnChangedState?.Invoke();
    }

    /// <summary>Changes to the target of the first decision entry that gives its expected result, if any.</summary>
    public void CheckTransitions()
    {
        var current = CurrentPreset;
        if (current is null) return;
        var transitions = current.Transitions;
        for (int t = 0; t < transitions.Count; t++)
        {
            var entries = transitions[t].DecisionDatas;
            for (int e = 0; e < entries.Count; e++)
            {
                var entry = entries[e];
                var decision = entry.Decision
                    ?? throw new InvalidOperationException($"{GetType().Name}: a decision entry of state '{current.Key}' names no decision.");
                if (decision.Decide(owner!) != entry.IsTrue) continue;
                if (entry.State is null || !statePresetDictonary.TryGetValue(entry.State, out var next))
                    throw new KeyNotFoundException(
                        $"{GetType().Name}: decision '{decision.Name}' of state '{current.Key}' leads to '{entry.State}', which is no state of this machine.");
                ChangeState(next);
                return;
            }
        }
    }

    /// <summary>Leaves the machine without a current state; the state that was current gets no OnExit.</summary>
    public void Stop() => CurrentPreset = null;

    public void SetSelectedBehavior(int behaviour)
    {
        SelectedBehaviour = behaviour;
        Validate();
    }

    public void ChangePreset(int behaviour)
    {
        SelectedBehaviour = behaviour;
        Validate();
        ChangeState(GetInitialState());
    }

    protected override void Update()
    {
        if (CurrentPreset is null) return;
        CheckTransitions();
        CurrentPreset?.OnUpdate(owner!);
    }
}
