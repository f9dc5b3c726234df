/*
 * Pins down the order in which a state machine exits, looks up and enters states. The constructor
 * builds and initializes a probe machine whose states append to one shared call list, so a test
 * makes transitions and then compares that list with the expected sequence. The list belongs to
 * the test instance and is handed through the machine to its states. Failing lookups are covered
 * through types the probe registers wrongly or not at all.
 */
using Ravnix.StateMachine;

namespace Game.Tests.StateMachine;

public class StateMachineTests
{
    private readonly List<string> _calls = new();
    private readonly ProbeMachine _machine;

    public StateMachineTests()
    {
        _machine = new ProbeMachine(_calls);
        // Fills the state table; the last test skips this call on a fresh machine and expects its
        // lookup to throw.
        _machine.Initialize();
    }

    private sealed class ProbeMachine(List<string> calls) : Ravnix.StateMachine.StateMachine
    {
        public override void Initialize()
        {
            var first = new FirstState(calls);
            _states = new Dictionary<Type, IExitableState>
            {
                [typeof(FirstState)] = first,
                [typeof(LoadState)] = new LoadState(calls, this),
                [typeof(UnusedState)] = first,
            };
        }
    }

    private class FirstState(List<string> calls) : IState
    {
        public void Enter() => calls.Add("enter first");
        public void Exit() => calls.Add("exit first");
    }

    private sealed class UnusedState(List<string> calls) : FirstState(calls);

    private sealed class LoadState(List<string> calls, ProbeMachine machine) : IPayloadState<int>
    {
        public void Enter(int data)
        {
            calls.Add($"enter load {data}");
            // With -1 this asks for a transition while Enter is still running; "exit load" is
            // logged only because LoadState is already current.
            if (data < 0) machine.Enter<FirstState>();
        }

        public void Exit() => calls.Add("exit load");
    }

    private sealed class NeverBuiltState : IState
    {
        public void Enter() { }
        public void Exit() { }
    }

    [Fact]
    public void Entering_exits_the_current_state_first_then_enters_the_new_one_with_its_payload()
    {
        _machine.Enter<FirstState>();
        _machine.Enter<LoadState, int>(1);
        _machine.Enter<FirstState>();

        Assert.Equal(["enter first", "exit first", "enter load 1", "exit load", "enter first"], _calls);
        Assert.IsType<FirstState>(_machine.CurrentState);
    }

    [Fact]
    public void Entering_the_current_state_exits_and_enters_it_again()
    {
        _machine.Enter<FirstState>();
        _machine.Enter<FirstState>();

        Assert.Equal(["enter first", "exit first", "enter first"], _calls);
    }

    [Fact]
    public void A_transition_asked_for_inside_enter_runs_at_once_nested()
    {
        _machine.Enter<LoadState, int>(-1);
        _calls.Add("after");

        Assert.Equal(["enter load -1", "exit load", "enter first", "after"], _calls);
        Assert.IsType<FirstState>(_machine.CurrentState);
    }

    [Fact]
    public void An_unbuilt_state_fails_after_the_current_exit_and_the_old_state_stays_current()
    {
        _machine.Enter<FirstState>();
        var current = _machine.CurrentState;

        Assert.Throws<KeyNotFoundException>(() => _machine.Enter<NeverBuiltState>());
        // "exit first" is present although Enter threw, so the exit comes before the failing
        // lookup.
        Assert.Equal(["enter first", "exit first"], _calls);
        Assert.Same(current, _machine.CurrentState);
    }

    [Fact]
    public void A_state_is_looked_up_by_its_key_and_an_object_of_another_type_gives_none()
    {
        Assert.NotNull(_machine.GetState<FirstState>());
        Assert.Null(_machine.GetState<UnusedState>());
        Assert.Throws<KeyNotFoundException>(() => new ProbeMachine(_calls).GetState<FirstState>());
    }
}
