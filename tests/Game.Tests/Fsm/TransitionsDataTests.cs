/*
 * Checks how transition data is read from JSON, how faulty files are refused, and how the
 * resulting objects answer lookups and edits. Names in the JSON are resolved through the
 * FsmAssetRegistry that Registry builds from two fake decisions and the Probe types. Most tests
 * pass text straight to TransitionsDataReader.Read, while the Load test puts a real file in a
 * TempContent folder. Good data is checked by walking from machine to behaviour to transitions,
 * and bad data by the fragments its error message must contain.
 */
using Engine.Content;
using FSM.Data;

namespace Game.Tests.Fsm;

public class TransitionsDataTests
{
    /// <summary>
    /// Hands the decisions back so that a test can check that the reader returns these very
    /// instances. The JSON refers to decisions by the Name set here, and to the action and
    /// subscription by their type names.
    /// </summary>
    private static FsmAssetRegistry Registry(out FakeDecision near, out FakeDecision far)
    {
        near = new FakeDecision { Name = "IsNear" };
        far = new FakeDecision { Name = "IsFar" };
        return new FsmAssetRegistry().Add(near).Add(far).Add(new Probe.TestAction()).Add(new Probe.TestSubscription());
    }

    /// <summary>
    /// The file has two entries leaving IdlePreset with one for AlertPreset between them, so both
    /// grouping and order are tested. The second behaviour has no transitions at all, which is
    /// allowed.
    /// </summary>
    [Fact]
    public void A_hand_written_file_reads_with_comments_defaults_and_its_order_kept()
    {
        const string json = """
            // Comments and trailing commas are fine in a hand-written file.
            {
              "machines": {
                "GuardMachine": {
                  "states": [ "IdlePreset", "AlertPreset", ],
                  "behaviours": [
                    { "name": "calm", "initialState": "IdlePreset",
                      "transitions": [
                        { "from": "IdlePreset", "decisions": [ { "decision": "IsNear", "goTo": "AlertPreset" } ],
                          "onEnterActions": [ "TestAction" ], "onUpdateActions": [ "TestAction" ], "subscriptions": [ "TestSubscription" ] },
                        { "from": "AlertPreset", "decisions": [ { "decision": "IsFar", "goTo": "IdlePreset" } ] },
                        { "from": "IdlePreset", "decisions": [ { "decision": "IsFar", "is": false, "goTo": "IdlePreset" } ] },
                      ] },
                    { "name": "jumpy", "initialState": "AlertPreset" },
                  ],
                },
              },
            }
            """;
        var registry = Registry(out var near, out var far);

        var data = TransitionsDataReader.Read(json, registry);

        var machine = data.GetMachineData("GuardMachine");
        Assert.Equal(new[] { "GuardMachine" }, data.GetMachineKeys());
        Assert.Equal(new[] { "IdlePreset", "AlertPreset" }, machine.AvialableStates);
        Assert.Equal(new[] { "calm", "jumpy" }, machine.Behaviours.Select(b => b.Name));
        var calm = machine.GetBehaviour(0)!;
        Assert.Equal("IdlePreset", calm.InitialStateKey);

        // Every transition leaving a state, in stored order, not only the first.
        var leavingIdle = calm.GetTransitions("IdlePreset");
        Assert.Equal(2, leavingIdle.Count);
        var first = leavingIdle[0].DecisionDatas.Single();
        Assert.Same(near, first.Decision);
        // The entry has no "is" property, so it expects the decision to be true; the later entry
        // sets it to false explicitly.
        Assert.True(first.IsTrue);
        Assert.Equal("AlertPreset", first.State);
        var second = leavingIdle[1].DecisionDatas.Single();
        Assert.Same(far, second.Decision);
        Assert.False(second.IsTrue);
        Assert.Single(leavingIdle[0].OnEnterActions);
        Assert.Single(leavingIdle[0].OnUpdateActions);
        Assert.Single(leavingIdle[0].Subscriptions);
        // An unknown state gives an empty list, not null, so callers can loop without a check.
        Assert.Empty(calm.GetTransitions("NoSuchPreset"));
        // Each call builds a new list, so a caller should not expect to get the same list twice.
        Assert.NotSame(calm.GetTransitions("IdlePreset"), calm.GetTransitions("IdlePreset"));
    }

    // Compact files: a machine "GuardMachine" with the states given and one behaviour.
    private static string Guard(string states, string behaviour) =>
        "{ \"machines\": { \"GuardMachine\": { \"states\": [ " + states + " ], \"behaviours\": [ " + behaviour + " ] } } }";

    /// <summary>
    /// Each row pairs a file with fragments that must all appear in its error. Known names are
    /// listed in sorted order: IsFar comes before IsNear although it was registered after it. The
    /// line number in the broken JSON row counts from zero: two line breaks precede the stray
    /// bracket, which puts it on the third line, reported as 2.
    /// </summary>
    public static TheoryData<string, string[]> BadFiles => new()
    {
        {
            Guard("\"IdlePreset\", \"AlertPreset\"", """
                { "initialState": "IdlePreset", "transitions": [ { "from": "AlertPreset", "decisions": [ { "decision": "IsNaer", "goTo": "IdlePreset" } ] } ] }
                """),
            new[] { "machine 'GuardMachine'", "state 'AlertPreset'", "unknown decision 'IsNaer'", "known decisions: IsFar, IsNear" }
        },
        {
            Guard("\"IdlePreset\"", """
                { "initialState": "IdlePreset", "transitions": [ { "from": "IdlePreset", "decisions": [ { "decision": "IsNear", "goTo": "AlertPerset" } ] } ] }
                """),
            new[] { "machine 'GuardMachine'", "state 'IdlePreset'", "'AlertPerset'", "not one of the machine's states (IdlePreset)" }
        },
        {
            Guard("\"IdlePreset\"", """{ "name": "calm", "initialState": "IdelPreset" }"""),
            new[] { "machine 'GuardMachine', behaviour 0 (\"calm\")", "initial state 'IdelPreset'" }
        },
        {
            Guard("\"IdlePreset\"", """
                { "initialState": "IdlePreset", "transitions": [ { "from": "IdlePreset", "onEnterActions": [ "Shout" ], "decisions": [] } ] }
                """),
            new[] { "state 'IdlePreset'", "unknown action 'Shout'", "known actions: TestAction" }
        },
        {
            """{ "machines": { "GuardMachine": { "behaviours": [] } } }""",
            new[] { "machine 'GuardMachine': lists no \"states\"", "machine 'GuardMachine': has no \"behaviours\"" }
        },
        {
            // A misspelt property is an error, not a silently missing value.
            Guard("\"IdlePreset\"", """
                { "initialState": "IdlePreset", "transitions": [ { "from": "IdlePreset", "decisions": [ { "desicion": "IsNear", "goTo": "IdlePreset" } ] } ] }
                """),
            new[] { "desicion" }
        },
        {
            "{ \"machines\": { \"GuardMachine\": { \"states\": [ \"IdlePreset\" \n\n ] ] } }",
            new[] { "not valid transition JSON", "LineNumber: 2" }
        },
        {
            """{ "machines": { "GuardMachine": { "states": [ "IdlePreset" ] }, "GuardMachine": { "states": [ "IdlePreset" ] } } }""",
            new[] { "Duplicate", "$.machines.GuardMachine" }
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_errors_that_say_where(string json, string[] fragments)
    {
        // The third argument names the source, and the message must repeat it so that the reader
        // knows which file to open.
        var error = Assert.Throws<TransitionsDataException>(() => TransitionsDataReader.Read(json, Registry(out _, out _), "Configs/Fsm/Guards"));

        Assert.Contains("Configs/Fsm/Guards", error.Message);
        foreach (var fragment in fragments) Assert.Contains(fragment, error.Message);
    }

    /// <summary>
    /// The three faults are the unknown decisions One and Two and the unknown state Nowhere. The
    /// second entry has two of them, so checking must go on after the first fault, within an entry
    /// as well as between entries.
    /// </summary>
    [Fact]
    public void Every_fault_of_a_file_is_reported_at_once()
    {
        var json = Guard("\"IdlePreset\"", """
            { "initialState": "IdlePreset", "transitions": [
                { "from": "IdlePreset", "decisions": [ { "decision": "One", "goTo": "IdlePreset" }, { "decision": "Two", "goTo": "Nowhere" } ] } ] }
            """);

        var error = Assert.Throws<TransitionsDataException>(() => TransitionsDataReader.Read(json, Registry(out _, out _)));

        Assert.Equal(3, error.Errors.Count);
    }

    [Fact]
    public void Loading_through_the_content_folder_names_a_missing_asset()
    {
        using var folder = new TempContent();
        // The file is written with its extension but loaded without it.
        folder.Write("Configs/Fsm/Guards.json", """{ "machines": { "GuardMachine": { "states": [ "IdlePreset" ], "behaviours": [ { "initialState": "IdlePreset" } ] } } }""");
        var content = new ContentLoader(folder.Path);

        var data = TransitionsDataReader.Load(content, "Configs/Fsm/Guards", Registry(out _, out _));
        Assert.Equal("IdlePreset", data.GetMachineData("GuardMachine").GetBehaviour(0)!.InitialStateKey);

        // Throws accepts no other exception type, so a missing file must surface as the reader's
        // own exception and not as a plain file error.
        var error = Assert.Throws<TransitionsDataException>(() => TransitionsDataReader.Load(content, "Configs/Fsm/Nothing", Registry(out _, out _)));
        Assert.Contains("Configs/Fsm/Nothing", error.Message);
    }

    /// <summary>
    /// Asking for an unknown machine creates and stores it, so the lookup changes the data: the key
    /// shows up in GetMachineKeys, and a second call returns the same object.
    /// </summary>
    [Fact]
    public void Lookups_never_fail_on_missing_data()
    {
        var data = new TransitionsData();

        var created = data.GetMachineData("StaffMachine");

        Assert.Equal("StaffMachine", created.Key);
        Assert.Empty(created.Behaviours);
        Assert.Empty(created.AvialableStates);
        Assert.Same(created, data.GetMachineData("StaffMachine"));
        Assert.Equal(new[] { "StaffMachine" }, data.GetMachineKeys());
        // With no behaviours there is nothing to clamp to, so the answer is null.
        Assert.Null(created.GetBehaviour(0));

        created.AddBehaviour("first");
        created.AddBehaviour("second");
        // Indices outside the list are clamped to its ends: with two behaviours, 3 becomes 1 and
        // -2 becomes 0.
        Assert.Equal("second", created.GetBehaviour(3)!.Name);
        Assert.Equal("first", created.GetBehaviour(-2)!.Name);
    }

    [Fact]
    public void The_editor_operations_clamp_their_reading_indices_and_make_entries_that_expect_true()
    {
        var machine = new MachineData("GuardMachine");
        machine.UpdateStates(new List<string> { "IdlePreset", "AlertPreset" });
        // A name that isn't found gives -1, while reading by index clamps: 7 becomes 1, the last
        // state.
        Assert.Equal(1, machine.GetIndex("AlertPreset"));
        Assert.Equal(-1, machine.GetIndex("Nope"));
        Assert.Equal("AlertPreset", machine.GetName(7));

        machine.AddBehaviour("calm");
        var behaviour = machine.GetBehaviour(0)!;
        behaviour.SetInitialStateKey("IdlePreset");
        // The first call creates the transition and the second finds it again, so one entry is
        // stored. GetTransitions, by contrast, adds nothing for an unknown state.
        var transition = behaviour.GetTransition("IdlePreset");
        Assert.Same(transition, behaviour.GetTransition("IdlePreset"));
        Assert.Single(behaviour.Transitions);

        Assert.Null(transition.GetDecisionData(0));
        transition.AddDecision();
        // Index 5 is clamped to 0, the one entry. A fresh entry expects true but has no decision
        // or target state yet.
        var entry = transition.GetDecisionData(5)!;
        Assert.True(entry.IsTrue);
        Assert.Null(entry.Decision);
        Assert.Null(entry.State);

        // Replacing on an empty list does nothing; on a filled one it replaces the clamped element.
        var action = new Probe.TestAction();
        transition.SetAction(0, action);
        Assert.Empty(transition.OnUpdateActions);
        // Adds a slot for SetAction to fill; index 9 is then clamped to that slot.
        transition.AddAction();
        transition.SetAction(9, action);
        Assert.Same(action, transition.OnUpdateActions.Single());

        transition.RemoveDecision(0);
        Assert.Empty(transition.DecisionDatas);
        // Removal doesn't clamp: on an empty list it throws, where reading gives null and
        // replacing does nothing.
        Assert.Throws<ArgumentOutOfRangeException>(() => transition.RemoveDecision(0));
    }

    /// <summary>
    /// The JSON in these tests uses these class names, so renaming one means changing the files and
    /// expected messages too.
    /// </summary>
    private static class Probe
    {
        public sealed class TestAction : FSM.Actions.Action;

        public sealed class TestSubscription : FSM.Subscribers.Subscribtion;
    }

    /// <summary>
    /// Belongs in a using statement, because Dispose is what deletes the folder.
    /// </summary>
    private sealed class TempContent : IDisposable
    {
        /// <summary>
        /// The random part gives each instance a folder of its own, so tests running side by side
        /// don't collide. Nothing is created on disk until Write is called.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fsm-content-" + Guid.NewGuid().ToString("N"));

        public void Write(string relative, string text)
        {
            var file = System.IO.Path.Combine(Path, relative);
            // Creates the missing parent folders first, because writing the file would fail
            // without them.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        public void Dispose()
        {
            // The folder is missing if nothing was written, and Delete would throw in that case.
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
    }
}
