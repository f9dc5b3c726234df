using Engine.DI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using FSM;
using FSM.Data;

namespace Game.Tests.Fsm;

/// <summary>A state that writes "A.enter", "A.update", "A.exit" to a shared log.</summary>
internal sealed class RecordingState(List<string> log, string name) : State
{
    public override void OnEnter() => log.Add(name + ".enter");
    public override void OnUpdate() => log.Add(name + ".update");
    public override void OnExit() => log.Add(name + ".exit");
}

internal abstract class RecordingPreset : StatePreset
{
    private State? _state;

    public List<string> Log { get; set; } = new();
    public int InitCalls { get; private set; }

    public override State State => _state!;

    public override void Init(DiContainer? container)
    {
        InitCalls++;
        _state = new RecordingState(Log, Key[..1]);
    }
}

internal sealed class APreset : RecordingPreset;
internal sealed class BPreset : RecordingPreset;
internal sealed class CPreset : RecordingPreset;

/// <summary>A machine over the states A, B and C, registered in that order.</summary>
internal sealed class TestMachine : Machine
{
    private readonly APreset _aPreset = new();
    private readonly BPreset _bPreset = new();
    private readonly CPreset _cPreset = new();

    public IReadOnlyList<RecordingPreset> Presets => new RecordingPreset[] { _aPreset, _bPreset, _cPreset };

    public override void Init(ICharacter character, int behaviour)
    {
        AddState(_aPreset);
        AddState(_bPreset);
        AddState(_cPreset);
        base.Init(character, behaviour);
    }
}

internal sealed class FakeCharacter : ICharacter;

/// <summary>A decision whose answer the test sets; every evaluation is written to the log by name.</summary>
internal sealed class FakeDecision : Decision
{
    public bool Result { get; set; }
    public List<string>? Log { get; set; }

    public override bool Decide(ICharacter character)
    {
        Log?.Add(Name);
        return Result;
    }
}

/// <summary>A <see cref="TestMachine"/> on a headless host, reading the given graph, with fake decisions d1..d5 and "always".</summary>
internal sealed class MachineRig
{
    public MachineRig(string machinesJson)
    {
        var log = new Logger();
        log.AddSink(Errors);
        Host = new HeadlessHost(new EngineRuntime(log));
        var registry = new FsmAssetRegistry();
        foreach (var name in new[] { "d1", "d2", "d3", "d4", "d5", "always" })
        {
            var decision = new FakeDecision { Name = name, Log = Log, Result = name == "always" };
            Decisions[name] = decision;
            registry.Add(decision);
        }
        Data = TransitionsDataReader.Read("{ \"machines\": " + machinesJson + " }", registry);
        Machine = new GameObject("unit").AddComponent<TestMachine>();
        Machine.Transitions = Data;
        foreach (var preset in Machine.Presets) preset.Log = Log;
        Machine.OnChangedState += () => Changes++;
    }

    public HeadlessHost Host { get; }
    public TestMachine Machine { get; }
    public TransitionsData Data { get; }
    public FakeCharacter Owner { get; } = new();
    public List<string> Log { get; } = new();
    public MemoryLogSink Errors { get; } = new();
    public Dictionary<string, FakeDecision> Decisions { get; } = new();
    public int Changes { get; private set; }

    public void Start(int behaviour = 0)
    {
        Machine.Init(Owner, behaviour);
    }

    public void SetTrue(params string[] names)
    {
        foreach (var (name, decision) in Decisions) decision.Result = name == "always" || names.Contains(name);
    }

    /// <summary>Runs one frame and returns what was logged during it.</summary>
    public List<string> Frame()
    {
        Log.Clear();
        Host.Step();
        return Log.ToList();
    }
}

internal static class GraphAssert
{
    /// <summary>Every state <paramref name="behaviour"/> names (its initial state, each transition's source and targets) is one of <paramref name="keys"/>.</summary>
    public static void NamesOnly(MachineBehaviour behaviour, IEnumerable<string> keys)
    {
        var known = keys.ToHashSet();
        Assert.Contains(behaviour.InitialStateKey!, known);
        Assert.All(behaviour.Transitions, t =>
        {
            Assert.Contains(t.SelectedState, known);
            Assert.All(t.DecisionDatas, d => Assert.Contains(d.State!, known));
        });
    }
}
