using Engine.Core;

namespace FSM.Data;

/// <summary>
/// The transition data of all unit state machines: per machine class (keyed by its class name) the
/// behaviours, each with an initial state and the transitions between the states. Loaded once and shared,
/// read-only, by every machine that names it; the only change the game makes is the empty entry that
/// <see cref="GetMachineData"/> adds for a class it does not know.
/// </summary>
public sealed class TransitionsData
{
    private readonly List<MachineData> machineDatas = new();

    /// <summary>Display colour of a graph editor for errors.</summary>
    public Color Error { get; set; } = new(0.86f, 0.24f, 0.2f);

    /// <summary>Display colour of a graph editor for warnings.</summary>
    public Color Warning { get; set; } = new(0.95f, 0.7f, 0.15f);

    /// <summary>Display colour of a graph editor for the selected node.</summary>
    public Color Selected { get; set; } = new(0.3f, 0.65f, 0.95f);

    /// <summary>The entry of machine class <paramref name="key"/>; a missing one is appended empty and returned.</summary>
    public MachineData GetMachineData(string key)
    {
        foreach (var data in machineDatas)
            if (data.Key == key) return data;
        var created = new MachineData(key);
        machineDatas.Add(created);
        return created;
    }

    public List<string> GetMachineKeys() => machineDatas.Select(d => d.Key).ToList();
}

/// <summary>The graphs of one machine class: its behaviours and the state keys it offers.</summary>
public sealed class MachineData
{
    public MachineData(string key)
    {
        Key = key;
    }

    /// <summary>The machine's class name.</summary>
    public string Key { get; set; }

    public List<MachineBehaviour> Behaviours { get; set; } = new();

    /// <summary>The state keys of this machine; the game only needs the list to be non-empty.</summary>
    public List<string> AvialableStates { get; set; } = new();

    /// <summary>The behaviour at <paramref name="index"/> clamped to the list; none when there are no behaviours.</summary>
    public MachineBehaviour? GetBehaviour(int index) => ListIndex.Clamped(Behaviours, index);

    public int GetIndex(string key) => AvialableStates.IndexOf(key);

    public string? GetName(int index) => ListIndex.Clamped(AvialableStates, index);

    public void UpdateStates(List<string> states) => AvialableStates = states;

    public void AddBehaviour(string name) => Behaviours.Add(new MachineBehaviour(name));

    public void RemoveBehaviour(int index) => Behaviours.RemoveAt(index);
}

/// <summary>One graph over a machine's states: where it starts and the transitions between the states.</summary>
public sealed class MachineBehaviour
{
    public MachineBehaviour(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Key of the state the machine enters when it starts with this behaviour.</summary>
    public string? InitialStateKey { get; set; }

    public List<Transition> Transitions { get; set; } = new();

    /// <summary>A new list of every transition that leaves <paramref name="key"/>, in stored order.</summary>
    public List<Transition> GetTransitions(string key)
    {
        var result = new List<Transition>();
        foreach (var t in Transitions)
            if (t.SelectedState == key) result.Add(t);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every transition that leaves <paramref name="key"/>, in stored order.</summary>
    public void GetTransitions(string key, List<Transition> into)
    {
        into.Clear();
        foreach (var t in Transitions)
            if (t.SelectedState == key) into.Add(t);
    }

    public void AddTransition(string selected) => Transitions.Add(new Transition(selected));

    public void RemoveTransition(int index) => Transitions.RemoveAt(index);

    /// <summary>The first transition that leaves <paramref name="key"/>, or a new one appended for it.</summary>
    public Transition GetTransition(string key)
    {
        foreach (var t in Transitions)
            if (t.SelectedState == key) return t;
        var created = new Transition(key);
        Transitions.Add(created);
        return created;
    }

    public void SetInitialStateKey(string key) => InitialStateKey = key;
}

/// <summary>The decision entries that lead away from one state, in evaluation order.</summary>
public sealed class Transition
{
    public Transition(string selectedState)
    {
        SelectedState = selectedState;
    }

    /// <summary>Key of the state this transition leaves.</summary>
    public string SelectedState { get; set; }

    public List<DecisionData> DecisionDatas { get; set; } = new();

    // Stored with the data for a graph editor and the tools around it; the machine never runs them.
    public List<Actions.Action?> OnEnterActions { get; set; } = new();
    public List<Actions.Action?> OnUpdateActions { get; set; } = new();
    public List<Subscribers.Subscribtion?> Subscriptions { get; set; } = new();

    // A graph editor's display state.
    public bool FoldoutHeaderGroupOnEnterActions { get; set; }
    public bool FoldoutHeaderGroupSubscribtions { get; set; }
    public bool FoldoutHeaderGroupOnUpdateActions { get; set; }
    public System.Numerics.Vector3 SavedPositions { get; set; }
    public bool FoldoutHeaderGroupMain { get; set; }
    public bool FoldoutHeaderGroupDecisions { get; set; }

    public void SetSelected(string key) => SelectedState = key;

    public DecisionData? GetDecisionData(int index) => ListIndex.Clamped(DecisionDatas, index);

    /// <summary>Appends an entry that expects true, with no decision and no target yet.</summary>
    public void AddDecision() => DecisionDatas.Add(new DecisionData());

    public void RemoveDecision(int index) => DecisionDatas.RemoveAt(index);

    public void SetSavePosition(System.Numerics.Vector3 position) => SavedPositions = position;

    public void AddSubscribier() => Subscriptions.Add(null);

    public void SetSubscribier(int index, Subscribers.Subscribtion subscribtion) => ListIndex.SetClamped(Subscriptions, index, subscribtion);

    public void RemoveSubscribier(int index) => Subscriptions.RemoveAt(index);

    public void AddOneTimeAction() => OnEnterActions.Add(null);

    public void SetOneTimeAction(int index, Actions.Action action) => ListIndex.SetClamped(OnEnterActions, index, action);

    public void RemoveOneTimeAction(int index) => OnEnterActions.RemoveAt(index);

    public void AddAction() => OnUpdateActions.Add(null);

    public void SetAction(int index, Actions.Action action) => ListIndex.SetClamped(OnUpdateActions, index, action);

    public void RemoveAction(int index) => OnUpdateActions.RemoveAt(index);
}

/// <summary>One way out of a state: when <see cref="Decision"/> gives <see cref="IsTrue"/>, enter <see cref="State"/>.</summary>
public sealed class DecisionData
{
    /// <summary>The result of the decision that fires this entry.</summary>
    public bool IsTrue { get; set; } = true;

    public Decision? Decision { get; set; }

    /// <summary>Key of the state to enter when the entry fires.</summary>
    public string? State { get; set; }

    public void SetDecision(Decision decision) => Decision = decision;

    public void SetState(string key) => State = key;
}

/// <summary>Reading and replacing list elements at an index clamped to the list, as the data's lookups do.</summary>
internal static class ListIndex
{
    public static T? Clamped<T>(List<T> list, int index) where T : class =>
        list.Count == 0 ? null : list[Math.Clamp(index, 0, list.Count - 1)];

    public static void SetClamped<T>(List<T> list, int index, T value)
    {
        if (list.Count == 0) return;
        list[Math.Clamp(index, 0, list.Count - 1)] = value;
    }
}
