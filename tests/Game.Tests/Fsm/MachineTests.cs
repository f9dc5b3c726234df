using Engine.Diagnostics;

namespace Game.Tests.Fsm;

public class MachineTests
{
    // A's transitions are split in three, with one of B's in between: the machine must take all of A's, in order.
    private const string Graph = """
        {
          "TestMachine": {
            "states": [ "APreset", "BPreset", "CPreset" ],
            "behaviours": [
              {
                "name": "main",
                "initialState": "APreset",
                "transitions": [
                  { "from": "APreset", "decisions": [ { "decision": "d1", "goTo": "BPreset" }, { "decision": "d2", "goTo": "CPreset" } ] },
                  { "from": "BPreset", "decisions": [ { "decision": "always", "goTo": "CPreset" } ] },
                  { "from": "APreset", "decisions": [ { "decision": "d3", "goTo": "CPreset" }, { "decision": "d4", "is": false, "goTo": "BPreset" } ] },
                  { "from": "APreset", "decisions": [ { "decision": "d5", "goTo": "APreset" } ] }
                ]
              },
              { "name": "second", "initialState": "CPreset", "transitions": [] }
            ]
          }
        }
        """;

    public static TheoryData<string, string> TransitionRules => new()
    {
        // Decisions that answer true (the rest answer false) -> what one frame runs, in order.
        // Nothing fires (d4 expects false and gets true): every entry is asked, then the state updates.
        { "d4", "d1 d2 d3 d4 d5 A.update" },
        // Both entries of the first transition fire: the earlier one wins, and the check stops there.
        // B's own transition would fire too, but a machine changes state at most once a frame.
        { "d1 d2 d4", "d1 A.exit B.enter B.update" },
        // An entry of an earlier transition wins over every entry of a later one.
        { "d2 d3 d4", "d1 d2 A.exit C.enter C.update" },
        { "d3 d4", "d1 d2 d3 A.exit C.enter C.update" },
        // An entry that expects false fires when its decision says false.
        { "", "d1 d2 d3 d4 A.exit B.enter B.update" },
        // An entry whose target is the current state leaves it and enters it again.
        { "d4 d5", "d1 d2 d3 d4 d5 A.exit A.enter A.update" },
    };

    [Theory]
    [MemberData(nameof(TransitionRules))]
    public void The_check_takes_the_first_matching_entry_and_updates_the_state_that_is_current_after_it(string trueDecisions, string expected)
    {
        var rig = new MachineRig(Graph);
        rig.Start();
        rig.SetTrue(trueDecisions.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(expected, string.Join(" ", rig.Frame()));
    }

    [Fact]
    public void Starting_enters_the_initial_state_and_each_state_is_checked_from_the_frame_after_it_was_entered()
    {
        var rig = new MachineRig(Graph);
        rig.Start();
        Assert.Equal(new[] { "A.enter" }, rig.Log);
        Assert.Equal("APreset", rig.Machine.CurrentPreset?.Key);
        Assert.Equal(1, rig.Changes);

        rig.SetTrue("d1", "d4");
        Assert.Equal("d1 A.exit B.enter B.update", string.Join(" ", rig.Frame()));
        Assert.Equal("always B.exit C.enter C.update", string.Join(" ", rig.Frame()));
        Assert.Equal(3, rig.Changes);

        // C has no transitions in this behaviour: it never leaves, whatever the decisions say.
        Assert.Empty(rig.Machine.CurrentPreset!.Transitions);
        rig.SetTrue("d1", "d2", "d3", "d5");
        for (int i = 0; i < 5; i++) Assert.Equal(new[] { "C.update" }, rig.Frame());
    }

    [Fact]
    public void A_machine_that_was_never_started_or_was_stopped_does_nothing()
    {
        var rig = new MachineRig(Graph);
        rig.SetTrue("d1");
        Assert.Empty(rig.Frame());
        Assert.Null(rig.Machine.CurrentPreset);

        rig.Start();
        rig.Frame();
        Assert.Equal("BPreset", rig.Machine.CurrentPreset?.Key);

        rig.Log.Clear();
        rig.Machine.Stop();
        Assert.Null(rig.Machine.CurrentPreset);
        Assert.Empty(rig.Log);
        Assert.Empty(rig.Frame());
    }

    [Fact]
    public void A_restarted_machine_enters_the_new_behaviours_initial_state_without_leaving_the_old_one_or_building_presets_again()
    {
        var rig = new MachineRig(Graph);
        rig.Start(0);
        rig.SetTrue("d1");
        rig.Frame();
        rig.Machine.Stop();
        rig.Log.Clear();

        rig.Start(1);

        Assert.Equal(new[] { "C.enter" }, rig.Log);
        Assert.Equal("CPreset", rig.Machine.CurrentPreset?.Key);
        Assert.All(rig.Machine.Presets, p => Assert.Equal(1, p.InitCalls));
        // The second behaviour has no transitions at all: the presets were bound to it anew.
        Assert.All(rig.Machine.Presets, p => Assert.Empty(p.Transitions));
    }

    [Theory]
    [InlineData(0, "APreset")]
    [InlineData(1, "CPreset")]
    [InlineData(5, "CPreset")]
    [InlineData(-1, "APreset")]
    public void The_behaviour_index_is_clamped_to_the_behaviours_there_are(int behaviour, string initialState)
    {
        var rig = new MachineRig(Graph);

        rig.Start(behaviour);

        Assert.Equal(initialState, rig.Machine.CurrentPreset?.Key);
        Assert.Equal(behaviour, rig.Machine.SelectedBehaviour);
        Assert.Same(rig.Data.GetMachineData("TestMachine").Behaviours[initialState == "APreset" ? 0 : 1], rig.Machine.getBehaviour);
    }

    [Fact]
    public void Selecting_a_behaviour_rebinds_the_transitions_and_changing_the_preset_also_enters_its_initial_state()
    {
        var rig = new MachineRig(Graph);
        rig.Start(0);
        var a = rig.Machine.Presets[0];
        Assert.Equal(3, a.Transitions.Count);

        rig.Machine.SetSelectedBehavior(1);
        Assert.Empty(a.Transitions);
        Assert.Equal("APreset", rig.Machine.CurrentPreset?.Key);

        rig.Log.Clear();
        rig.Machine.ChangePreset(0);
        Assert.Equal(new[] { "A.exit", "A.enter" }, rig.Log);
        Assert.Equal(3, a.Transitions.Count);
    }

    [Fact]
    public void A_bad_initial_key_fails_the_start_with_its_key_and_leaves_the_machine_stopped()
    {
        var rig = new MachineRig("""
            { "TestMachine": { "states": [ "APreset", "GhostPreset" ],
              "behaviours": [ { "initialState": "GhostPreset", "transitions": [] } ] } }
            """);

        var error = Assert.Throws<InvalidOperationException>(() => rig.Start());

        Assert.Equal("failed to create state initializer! key=GhostPreset", error.Message);
        Assert.Null(rig.Machine.CurrentPreset);
        rig.SetTrue("d1");
        Assert.Empty(rig.Frame());
    }

    [Fact]
    public void A_machine_missing_from_the_data_fails_to_start_and_gets_an_empty_entry()
    {
        var rig = new MachineRig("""{ "OtherMachine": { "states": [ "APreset" ], "behaviours": [ { "initialState": "APreset" } ] } }""");

        var error = Assert.Throws<InvalidOperationException>(() => rig.Start());

        Assert.Contains("TestMachine", error.Message);
        Assert.Null(rig.Machine.CurrentPreset);
        Assert.Equal(new[] { "OtherMachine", "TestMachine" }, rig.Data.GetMachineKeys());
        var created = rig.Data.GetMachineData("TestMachine");
        Assert.Empty(created.Behaviours);
        Assert.Empty(created.AvialableStates);
    }

    [Fact]
    public void An_entry_leading_to_an_unknown_state_logs_an_error_each_time_it_fires_and_the_state_stays()
    {
        var rig = new MachineRig("""
            { "TestMachine": { "states": [ "APreset", "GhostPreset" ],
              "behaviours": [ { "initialState": "APreset",
                "transitions": [ { "from": "APreset", "decisions": [ { "decision": "d1", "goTo": "GhostPreset" } ] } ] } ] } }
            """);
        rig.Start();
        rig.SetTrue("d1");

        Assert.Equal(new[] { "d1" }, rig.Frame());
        Assert.Equal(new[] { "d1" }, rig.Frame());

        Assert.Equal("APreset", rig.Machine.CurrentPreset?.Key);
        var errors = rig.Errors.Entries.Where(e => e.Level >= LogLevel.Error && e.Message.Contains("GhostPreset")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("d1", errors[0].Message);
        Assert.Contains("APreset", errors[0].Message);
    }
}
