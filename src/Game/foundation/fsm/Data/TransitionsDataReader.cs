/*
 * Turns transition JSON into a TransitionsData whose names are resolved to registered assets, or
 * throws one exception that lists the faults. Load fetches the text and hands it to Read, which
 * deserializes it into the private Dto classes and then walks machines, behaviours and
 * transitions. One error list is passed down the whole walk: a fault is added to it and the walk
 * goes on, so half-valid objects are built but returned only when the list is empty. The registry
 * must be filled before reading, since names are looked up during the walk.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;
using FSM.Subscribers;

namespace FSM.Data;

/// <summary>Transition data that cannot be used: the message names every fault, one a line.</summary>
public sealed class TransitionsDataException : Exception
{
    /// <summary>
    /// Joins the errors into the message, each on its own line after " - ", and also keeps them as
    /// a list for callers that want them one by one.
    /// </summary>
    public TransitionsDataException(string source, IReadOnlyList<string> errors, Exception? inner = null)
        : base($"Transition data '{source}' cannot be used:{Environment.NewLine} - " + string.Join(Environment.NewLine + " - ", errors), inner)
    {
        AssetName = source;
        Errors = errors;
    }

    /// <summary>The resource path or name of the data that failed.</summary>
    public string AssetName { get; }

    public IReadOnlyList<string> Errors { get; }
}

/// <summary>
/// Reads transition data from JSON written by hand. Comments and trailing commas are allowed; property
/// names are exact. The shape, with machines keyed by class name:
/// <code>
/// {
///   "machines": {
///     "EnemyMachine": {
///       "states": [ "PatrolPreset", "ChasePreset" ],
///       "behaviours": [
///         {
///           "name": "Patrol",
///           "initialState": "PatrolPreset",
///           "transitions": [
///             {
///               "from": "PatrolPreset",
///               "decisions": [ { "decision": "DetectedEnemy", "is": true, "goTo": "ChasePreset" } ],
///               "onEnterActions": [ "TestEnemyAction" ], "onUpdateActions": [], "subscriptions": []
///             }
///           ]
///         }
///       ]
///     }
///   }
/// }
/// </code>
/// "is" may be left out and then means true. Decisions, actions and subscriptions are names in the
/// <see cref="FsmAssetRegistry"/>. Every state named ("initialState", "from", "goTo") must be in the machine's
/// "states" list. All faults of a file are reported together, each naming its machine, behaviour and state.
/// </summary>
public static class TransitionsDataReader
{
    /// <summary>
    /// Strict on purpose of hand-written data: a misspelled property such as "goto" raises a
    /// JsonException instead of being skipped, and a repeated key does too, where the default would
    /// let the last one win silently.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    /// <summary>Reads the text asset at <paramref name="resourcePath"/> ("Configs/Fsm/...", no extension) from <paramref name="content"/>.</summary>
    public static TransitionsData Load(IContentLoader content, string resourcePath, FsmAssetRegistry registry)
    {
        string? json;
        try
        {
            // Only I/O and access failures are wrapped, with the cause kept as inner exception;
            // other exceptions pass through unchanged.
            json = content.LoadText(resourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TransitionsDataException(resourcePath, new[] { "the file cannot be read: " + e.Message }, e);
        }
        // A null text means the asset does not exist, which is reported apart from a file that
        // exists but cannot be read.
        if (json is null) throw new TransitionsDataException(resourcePath, new[] { "there is no such text asset in the content folder" });
        return Read(json, registry, resourcePath);
    }

    /// <summary>Reads transition data from <paramref name="json"/>; <paramref name="source"/> names it in errors.</summary>
    public static TransitionsData Read(string json, FsmAssetRegistry registry, string source = "(text)")
    {
        FileDto? file;
        try
        {
            // The JSON literal null deserializes to a null file without an exception; the machines
            // check below catches it.
            file = JsonSerializer.Deserialize<FileDto>(json, Options);
        }
        catch (JsonException e)
        {
            // Most messages already say where; the ones that do not (a duplicated key) get the place added.
            var message = e.Message.Contains("LineNumber", StringComparison.Ordinal) || e.Path is null
                ? e.Message
                : string.Create(CultureInfo.InvariantCulture, $"{e.Message} Path: {e.Path} | LineNumber: {e.LineNumber} | BytePositionInLine: {e.BytePositionInLine}.");
            // Broken JSON ends the read at once with a single error, because there is no object
            // tree left to check for further faults.
            throw new TransitionsDataException(source, new[] { "not valid transition JSON: " + message }, e);
        }

        var errors = new List<string>();
        var data = new TransitionsData();
        // One pattern rejects a null file, a missing "machines" and an empty one.
        if (file?.Machines is not { Count: > 0 } machines)
        {
            errors.Add("no \"machines\" are given");
            throw new TransitionsDataException(source, errors);
        }

        // The data starts empty and the dictionary keys are unique, so GetMachineData appends a
        // fresh entry for each machine here.
        foreach (var (machineKey, machineDto) in machines)
            ReadMachine(data.GetMachineData(machineKey), machineDto, registry, errors);

        // Thrown only after all machines are read, so one run shows the faults of every machine.
        if (errors.Count > 0) throw new TransitionsDataException(source, errors);
        return data;
    }

    /// <summary>
    /// Fills the machine in place. A machine written as null is treated as an empty one and yields
    /// two errors, no states and no behaviours.
    /// </summary>
    private static void ReadMachine(MachineData machine, MachineDto? dto, FsmAssetRegistry registry, List<string> errors)
    {
        string where = $"machine '{machine.Key}'";
        var states = dto?.States ?? new List<string>();
        if (states.Count == 0) errors.Add($"{where}: lists no \"states\"");
        // Grouping gives one error per repeated state, even when it is listed three times.
        foreach (var duplicate in states.GroupBy(s => s).Where(g => g.Count() > 1))
            errors.Add($"{where}: state '{duplicate.Key}' is listed twice");
        machine.AvialableStates = states.ToList();

        var behaviours = dto?.Behaviours ?? new List<BehaviourDto?>();
        if (behaviours.Count == 0) errors.Add($"{where}: has no \"behaviours\"");
        for (int b = 0; b < behaviours.Count; b++)
        {
            var behaviourDto = behaviours[b];
            // An unnamed behaviour is called after its zero-based position, so the second one
            // becomes "Behaviour 1".
            var behaviour = new MachineBehaviour(behaviourDto?.Name ?? $"Behaviour {b}");
            machine.Behaviours.Add(behaviour);
            string inBehaviour = $"{where}, behaviour {b} (\"{behaviour.Name}\")";

            if (string.IsNullOrEmpty(behaviourDto?.InitialState))
                errors.Add($"{inBehaviour}: has no \"initialState\"");
            else if (!states.Contains(behaviourDto.InitialState))
                errors.Add($"{inBehaviour}: initial state '{behaviourDto.InitialState}' is not one of the machine's states ({List(states)})");
            // Stored even when it is missing or unknown; the error recorded above already keeps
            // the data from being returned.
            behaviour.InitialStateKey = behaviourDto?.InitialState;

            var transitions = behaviourDto?.Transitions ?? new List<TransitionDto?>();
            for (int t = 0; t < transitions.Count; t++)
                behaviour.Transitions.Add(ReadTransition(transitions[t], t, inBehaviour, states, registry, errors));
        }
    }

    /// <summary>
    /// Builds one transition and records its faults. Its errors are located by the "from" state, or
    /// by the transition's index when that state is missing.
    /// </summary>
    private static Transition ReadTransition(TransitionDto? dto, int index, string inBehaviour, List<string> states, FsmAssetRegistry registry, List<string> errors)
    {
        var from = dto?.From;
        string where;
        if (string.IsNullOrEmpty(from))
        {
            where = $"{inBehaviour}, transition {index}";
            errors.Add($"{where}: has no \"from\" state");
        }
        else
        {
            where = $"{inBehaviour}, state '{from}'";
            if (!states.Contains(from)) errors.Add($"{where}: '{from}' is not one of the machine's states ({List(states)})");
        }

        var transition = new Transition(from ?? "");
        var entries = dto?.Decisions ?? new List<DecisionDto?>();
        for (int e = 0; e < entries.Count; e++)
        {
            var entry = entries[e];
            // A left-out "is" arrives as null and becomes true; only an explicit false makes the
            // entry fire on a false result.
            var decisionData = new DecisionData { IsTrue = entry?.Is ?? true, State = entry?.GoTo };
            // Added before its checks, so entries keep the order of the file, which is their
            // evaluation order.
            transition.DecisionDatas.Add(decisionData);

            // A null entry passes through both checks as missing values and gives two errors, one
            // for the decision and one for the target state.
            if (string.IsNullOrEmpty(entry?.Decision))
                errors.Add($"{where}, decision entry {e}: names no \"decision\"");
            else if (registry.FindDecision(entry.Decision) is { } decision)
                decisionData.Decision = decision;
            else
                errors.Add($"{where}: unknown decision '{entry.Decision}' (known decisions: {List(registry.DecisionNames)})");

            if (string.IsNullOrEmpty(entry?.GoTo))
                errors.Add($"{where}, decision entry {e}: has no \"goTo\" state");
            else if (!states.Contains(entry.GoTo))
                errors.Add($"{where}: decision '{entry.Decision}' goes to '{entry.GoTo}', which is not one of the machine's states ({List(states)})");
        }

        // The three name lists are optional and a missing one counts as empty. An unknown name
        // puts null in the list along with an error.
        foreach (var name in dto?.OnEnterActions ?? new List<string>())
            transition.OnEnterActions.Add(Find(registry.FindAction(name), name, "action", registry.ActionNames, where, errors));
        foreach (var name in dto?.OnUpdateActions ?? new List<string>())
            transition.OnUpdateActions.Add(Find(registry.FindAction(name), name, "action", registry.ActionNames, where, errors));
        foreach (var name in dto?.Subscriptions ?? new List<string>())
            transition.Subscriptions.Add(Find<Subscribtion>(registry.FindSubscription(name), name, "subscription", registry.SubscriptionNames, where, errors));
        return transition;
    }

    /// <summary>
    /// Passes the looked-up asset through and records an error when it is null. The known names are
    /// sorted and joined only in that case, because the registry's name sequences are lazy.
    /// </summary>
    private static T? Find<T>(T? asset, string name, string kind, IEnumerable<string> known, string where, List<string> errors) where T : class
    {
        if (asset is null) errors.Add($"{where}: unknown {kind} '{name}' (known {kind}s: {List(known)})");
        return asset;
    }

    /// <summary>
    /// Gives "none" for an empty sequence, so a message reads "(known decisions: none)" rather than
    /// ending in a blank.
    /// </summary>
    private static string List(IEnumerable<string> names)
    {
        var text = string.Join(", ", names);
        return text.Length == 0 ? "none" : text;
    }

    /// <summary>
    /// The Dto classes mirror the JSON shape with nullable members, so a left-out property reaches
    /// the checks above as null and gets an error that names its place, or a default.
    /// </summary>
    private sealed class FileDto
    {
        /// <summary>
        /// Keyed by machine class name; the value is null when the file writes null for a machine.
        /// </summary>
        [JsonPropertyName("machines")] public Dictionary<string, MachineDto?>? Machines { get; set; }
    }

    private sealed class MachineDto
    {
        [JsonPropertyName("states")] public List<string>? States { get; set; }
        [JsonPropertyName("behaviours")] public List<BehaviourDto?>? Behaviours { get; set; }
    }

    private sealed class BehaviourDto
    {
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("initialState")] public string? InitialState { get; set; }
        [JsonPropertyName("transitions")] public List<TransitionDto?>? Transitions { get; set; }
    }

    private sealed class TransitionDto
    {
        [JsonPropertyName("from")] public string? From { get; set; }
        [JsonPropertyName("decisions")] public List<DecisionDto?>? Decisions { get; set; }
        [JsonPropertyName("onEnterActions")] public List<string>? OnEnterActions { get; set; }
        [JsonPropertyName("onUpdateActions")] public List<string>? OnUpdateActions { get; set; }
        [JsonPropertyName("subscriptions")] public List<string>? Subscriptions { get; set; }
    }

    private sealed class DecisionDto
    {
        [JsonPropertyName("decision")] public string? Decision { get; set; }
        /// <summary>
        /// Nullable to tell a left-out "is" from a written false; a plain bool would turn both into
        /// false.
        /// </summary>
        [JsonPropertyName("is")] public bool? Is { get; set; }
        [JsonPropertyName("goTo")] public string? GoTo { get; set; }
    }
}
