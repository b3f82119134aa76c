/*
 * Checks StateMachine over an enum: when a requested change happens, which hooks run and in what
 * order. ChangeState with false only stores the request, which the next Step carries out, while
 * true switches within the call. Traced records each hook as a line of text, so a test can compare
 * a whole sequence at once. Later tests add hooks that request further changes or throw, to show
 * what the machine does in the middle of a switch.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.StateMachines;

public class StateMachineTests
{
    /// <summary>
    /// None is the zero member, and WillNextState uses it to say that nothing is pending.
    /// </summary>
    public enum Phase
    {
        None,
        A,
        B,
        C,
    }

    /// <summary>A machine whose every hook writes what ran into one list.</summary>
    private sealed class Traced
    {
        public Traced(Phase initial = Phase.None)
        {
            Machine = new StateMachine<Phase>(initial);
            Machine.OnBeforeChangeState += (current, next) => Events.Add($"before {current}>{next}");
            Machine.OnSwitchedState += (previous, current) => Events.Add($"switched {previous}>{current}");
            Machine.OnAfterChangeState += () => Events.Add("after");
            // Each iteration has its own phase variable, so every lambda keeps the name of the
            // state it was attached to.
            foreach (var phase in Enum.GetValues<Phase>())
            {
                var state = Machine.GetState(phase)!;
                state.OnEnter += () => Events.Add($"enter {phase}");
                state.OnLeave += () => Events.Add($"leave {phase}");
                state.OnUpdate += () => Events.Add($"update {phase}");
                state.OnFixedUpdate += () => Events.Add($"fixed {phase}");
            }
        }

        public StateMachine<Phase> Machine { get; }
        public List<string> Events { get; } = new();
    }

    [Fact]
    public void A_new_machine_sits_in_its_initial_state_without_running_a_hook()
    {
        var traced = new Traced(Phase.B);

        Assert.Equal(Phase.B, traced.Machine.CurrentState);
        Assert.Equal(Phase.None, traced.Machine.WillNextState);
        Assert.True(traced.Machine.EqualsCurrentState(traced.Machine.CurrentState));
        Assert.False(traced.Machine.EqualsCurrentState(Phase.A));
        Assert.Empty(traced.Events);

        // Only the hooks of the current state run, here those of B.
        traced.Machine.Update();
        traced.Machine.FixedUpdate();
        Assert.Equal(new[] { "update B", "fixed B" }, traced.Events);
    }

    [Fact]
    public void A_deferred_request_switches_at_Step_with_the_hooks_in_order()
    {
        var traced = new Traced();

        traced.Machine.ChangeState(Phase.A, false);
        Assert.Empty(traced.Events);
        Assert.Equal(Phase.A, traced.Machine.WillNextState);
        traced.Machine.Step();

        // The old state is left before the switch is announced, and the new one is entered after
        // it. The general after hook closes the sequence.
        Assert.Equal(new[] { "before None>A", "leave None", "switched None>A", "enter A", "after" }, traced.Events);
        Assert.Equal(Phase.A, traced.Machine.CurrentState);
        // Carrying out the request empties the pending slot.
        Assert.Equal(Phase.None, traced.Machine.WillNextState);
    }

    [Fact]
    public void Step_with_nothing_pending_runs_no_hook()
    {
        var traced = new Traced();
        traced.Machine.ChangeState(Phase.A, false);
        traced.Machine.Step();
        // Drops the lines of the first switch, so that the list shows only what the second Step
        // does.
        traced.Events.Clear();

        traced.Machine.Step();

        Assert.Empty(traced.Events);
    }

    /// <summary>
    /// Each row holds the requests made from state A, the state expected after one Step and the
    /// hooks expected to run. There is a single pending slot, so requesting B and then C goes
    /// straight from A to C and never enters B.
    /// </summary>
    public static TheoryData<Phase[], Phase, string[]> DeferredRequests => new()
    {
        // The last of two requests wins.
        { new[] { Phase.B, Phase.C }, Phase.C, new[] { "before A>C", "leave A", "switched A>C", "enter C", "after" } },
        // Requesting the zero member withdraws a pending request.
        { new[] { Phase.B, Phase.None }, Phase.A, Array.Empty<string>() },
        // Requesting the current state leaves and re-enters it.
        { new[] { Phase.A }, Phase.A, new[] { "before A>A", "leave A", "switched A>A", "enter A", "after" } },
    };

    [Theory]
    [MemberData(nameof(DeferredRequests))]
    public void Deferred_requests_before_one_Step(Phase[] requests, Phase expectedState, string[] expectedEvents)
    {
        var traced = new Traced(Phase.A);

        foreach (var request in requests)
        {
            traced.Machine.ChangeState(request, false);
        }

        traced.Machine.Step();

        Assert.Equal(expectedState, traced.Machine.CurrentState);
        Assert.Equal(expectedEvents, traced.Events);
    }

    [Fact]
    public void An_immediate_request_for_the_zero_member_does_switch_into_it()
    {
        var traced = new Traced(Phase.A);

        // An immediate request does not go through the pending slot, so None is an ordinary target
        // here. Requested with false, it would only withdraw what was pending.
        traced.Machine.ChangeState(Phase.None, true);

        Assert.Equal(Phase.None, traced.Machine.CurrentState);
        Assert.Equal(new[] { "before A>None", "leave A", "switched A>None", "enter None", "after" }, traced.Events);
    }

    [Fact]
    public void A_deferred_request_made_on_enter_survives_the_switch_and_waits_for_the_next_Step()
    {
        var traced = new Traced();
        // Runs while the switch to A is still under way. The slot must already be empty by then,
        // since clearing it after this hook would lose the request for B.
        traced.Machine.GetState(Phase.A)!.OnEnter += () => traced.Machine.ChangeState(Phase.B, false);

        traced.Machine.ChangeState(Phase.A, false);
        traced.Machine.Step();
        Assert.Equal(Phase.A, traced.Machine.CurrentState);
        Assert.Equal(Phase.B, traced.Machine.WillNextState);

        traced.Machine.Step();
        Assert.Equal(Phase.B, traced.Machine.CurrentState);
    }

    [Fact]
    public void An_immediate_request_made_on_enter_runs_a_whole_nested_switch_before_the_outer_after_hook()
    {
        var traced = new Traced();
        // Attached after the tracing hook, so "enter A" is written before the nested switch
        // begins.
        traced.Machine.GetState(Phase.A)!.OnEnter += () => traced.Machine.ChangeState(Phase.B, true);

        traced.Machine.ChangeState(Phase.A, true);

        // The inner switch from A to B runs to its own "after" before the outer one resumes, which
        // is why "after" appears twice at the end. The outer switch does not set the state back,
        // so B remains current.
        Assert.Equal(new[]
        {
            "before None>A", "leave None", "switched None>A", "enter A",
            "before A>B", "leave A", "switched A>B", "enter B", "after",
            "after",
        }, traced.Events);
        Assert.Equal(Phase.B, traced.Machine.CurrentState);
    }

    [Fact]
    public void A_failing_hook_reaches_the_caller_and_stops_the_switch()
    {
        var traced = new Traced(Phase.A);
        // The tracing hook runs first and then this one throws, in the leave phase, before the
        // current state has changed.
        traced.Machine.GetState(Phase.A)!.OnLeave += () => throw new InvalidOperationException("leave failed");

        traced.Machine.ChangeState(Phase.B, false);
        Assert.Throws<InvalidOperationException>(() => traced.Machine.Step());

        // The exception leaves Step uncaught, and the machine still stands in A because the switch
        // never got past leaving it.
        Assert.Equal(Phase.A, traced.Machine.CurrentState);
        Assert.DoesNotContain("enter B", traced.Events);
    }

    [Fact]
    public void GetState_of_a_value_without_a_state_logs_an_error_and_returns_none()
    {
        using var log = new LogCapture();
        var machine = new StateMachine<Phase>(Phase.None);

        // The cast compiles although 42 is no member of Phase, so the machine has no state for it.
        // The lookup reports this in the log and returns null without throwing.
        Assert.Null(machine.GetState((Phase)42));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("invalid state", line.Message);
    }

    [Fact]
    public void The_initial_state_must_be_a_member()
    {
        // The constructor is stricter than GetState: an initial value outside the enum throws at
        // once, so no machine starts without a valid current state.
        Assert.Throws<ArgumentOutOfRangeException>(() => new StateMachine<Phase>((Phase)42));
    }
}
