using System.Collections.Concurrent;
using System.Reflection;
using Engine.DI;
using Engine.Scenes;
using FSM.Data;

namespace FSM;

/// <summary>
/// A data-driven state machine on a unit. The states are coded as presets (one field per preset in the
/// concrete machine, its name containing "Preset"); which state follows which is read from the shared
/// <see cref="TransitionsData"/> under the concrete class's name, for the behaviour chosen at start.
///
/// Order of calls:
/// <list type="number">
/// <item>Injection: the scene's container, which every preset's Init is given.</item>
/// <item>Init(owner, behaviour), by the unit each time it is shown: the concrete machine registers its presets
/// with AddState in a fixed order (a preset whose key is known is skipped, so each state object is built once per
/// unit), then stores the owner and runs Begin: select the behaviour, Validate (bind each preset to the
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
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> PresetFields = new();

    protected ICharacter? owner;
    protected Dictionary<string, StatePreset> statePresetDictonary = new();
    /// <summary>The scene's container, filled when the unit that owns the machine is injected; presets hand it to their states.</summary>
    [Inject] protected DiContainer? diContainer;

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

    /// <summary>
    /// Starts the machine for <paramref name="character"/> with behaviour <paramref name="behaviour"/>.
    /// Concrete machines register their presets with <see cref="AddState"/> first, then call this base.
    /// </summary>
    public virtual void Init(ICharacter character, int behaviour)
    {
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

    /// <summary>Binds every preset of the concrete class to the transitions that leave it in the selected behaviour.</summary>
    public void Validate()
    {
        if (Transitions is null) return;
        var data = getMachineData;
        if (data.Behaviours.Count == 0 || data.AvialableStates.Count == 0) return;
        var behaviour = data.GetBehaviour(SelectedBehaviour)!;
        foreach (var field in PresetFields.GetOrAdd(GetType(), FindPresetFields))
        {
            if (field.GetValue(this) is not StatePreset preset) continue;
            preset.ValidateKey();
            preset.SetTranstions(behaviour.GetTransitions(preset.Key));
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

    private static FieldInfo[] FindPresetFields(Type type) => type
        .GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        .Where(f => f.Name.Contains("Preset", StringComparison.Ordinal) && typeof(StatePreset).IsAssignableFrom(f.FieldType))
        .ToArray();
}
