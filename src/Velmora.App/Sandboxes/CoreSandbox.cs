/*
 * A scene that exercises timers, a state machine and a coroutine together and reports how far each
 * got. Build adds one CoreDemo component; its Awake wires the handlers, Start sets everything
 * going, and FixedUpdate ticks the machine and both timers by hand. Each state's enter handler
 * arms the shared state timer, whose completion changes to the next state, so Warmup leads to Work
 * and then Work and Rest alternate. CoChain runs beside this and changes the global time scale.
 * AddResults reads the counters that these paths raise.
 */
using System.Collections;
using Utilities;
using Velmora.Engine;
using Timer = Utilities.Timer;

namespace Velmora.App.Sandboxes;

/// <summary>
/// The loop's basics in one scene: a state machine whose states end on timers, a looping timer, and a
/// sequence chain that halves the time scale half way. The log lines show the order of events.
/// </summary>
public sealed class CoreSandbox : ISandbox
{
    private CoreDemo? _demo;

    public string Name => "core";

    public void Build(SandboxContext context) => _demo = new GameObject("CoreDemo").AddComponent<CoreDemo>();

    public void AddResults(IDictionary<string, object?> result)
    {
        // Before Build there is no demo to read, so no keys are added.
        if (_demo is null)
        {
            return;
        }

        result["state"] = _demo.Machine.CurrentState.ToString();
        result["state_switches"] = _demo.StateSwitches;
        result["loop_completions"] = _demo.LoopCompletions;
        result["chain_steps_done"] = _demo.ChainStepsDone;
        // Tells how far the chain got: it is 0.5 after steps one and two, and back at 1 after step
        // three.
        result["time_scale"] = Time.TimeScale;
    }

    public enum DemoState
    {
        None,
        Warmup,
        Work,
        Rest,
    }

    /// <summary>Drives the demo from its own hooks, the way an owner ticks its plain objects.</summary>
    public sealed class CoreDemo : Component
    {
        /// <summary>
        /// The 1 s here is never waited for, since each enter handler sets its own duration before
        /// starting the timer.
        /// </summary>
        private readonly Timer _stateTimer = new(1f);
        private readonly Timer _loopTimer = new(0.5f);

        public StateMachine<DemoState> Machine { get; } = new(DemoState.None);
        public int StateSwitches { get; private set; }
        public int LoopCompletions { get; private set; }
        public int ChainStepsDone { get; private set; }

        protected override void Awake()
        {
            // Subscribed before Start makes the first change, so the switch from None to Warmup is
            // counted too.
            Machine.OnSwitchedState += (previous, current) =>
            {
                StateSwitches++;
                Log.Message("[CoreDemo] state {0} -> {1} at fixed time {2:0.00}", previous, current, Time.FixedTime);
            };
            Enter(DemoState.Warmup, 0.6f, DemoState.Work);
            Enter(DemoState.Work, 1.2f, DemoState.Rest);
            Enter(DemoState.Rest, 0.8f, DemoState.Work);

            _loopTimer.EnabledLoop(true);
            _loopTimer.OnCompleted += () =>
            {
                LoopCompletions++;
                Log.Message("[CoreDemo] loop timer completed #{0} at fixed time {1:0.00}", LoopCompletions, Time.FixedTime);
            };
        }

        protected override void Start()
        {
            // Must follow the wiring in Awake: Warmup's enter handler is what starts the state
            // timer, and without it the machine would stay in Warmup.
            Machine.ChangeState(DemoState.Warmup, false);
            _loopTimer.Start();
            StartSequence(CoChain());
        }

        protected override void FixedUpdate()
        {
            // The machine goes first, so a state change asked for by a timer in this tick comes
            // after the machine's own work. Neither timer is ticked anywhere else in this class.
            Machine.Step();
            Machine.FixedUpdate();
            _stateTimer.ManualFixedUpdate();
            _loopTimer.ManualFixedUpdate();
        }

        /// <summary>
        /// Makes a state last the given seconds and then lead to next. After the 0.6 s of Warmup,
        /// Work (1.2 s) and Rest (0.8 s) repeat every 2 s or so.
        /// </summary>
        private void Enter(DemoState state, float seconds, DemoState next)
        {
            Machine.GetState(state)!.OnEnter += () =>
            {
                _stateTimer.SetDuration(seconds);
                // Assigned, not added with +=: the timer is shared by the states, and handlers
                // left from earlier ones would ask for their changes as well.
                _stateTimer.OnCompleted = () => Machine.ChangeState(next, false);
                _stateTimer.Start();
            };
        }

        /// <summary>
        /// At half scale the second wait, one game second, takes about two real seconds, and the
        /// third, one real second, passes about half a game second. From a scale of 1 the chain
        /// lasts about 4 real and 2.5 game seconds.
        /// </summary>
        private IEnumerator CoChain()
        {
            Log.Message("[CoreDemo.CoChain] begin at game time {0:0.00}", Time.GameTime);
            yield return new WaitForSeconds(1f);
            ChainStepsDone++;
            Time.TimeScale = 0.5f;
            Log.Message("[CoreDemo.CoChain] time scale 0.5 at game time {0:0.00}, real time {1:0.00}", Time.GameTime, Time.RealTime);
            yield return new WaitForSeconds(1f);
            ChainStepsDone++;
            Log.Message("[CoreDemo.CoChain] one game second later: game time {0:0.00}, real time {1:0.00}", Time.GameTime, Time.RealTime);
            yield return new WaitForRealSeconds(1f);
            ChainStepsDone++;
            Time.TimeScale = 1f;
            Log.Message("[CoreDemo.CoChain] one real second later: game time {0:0.00}, real time {1:0.00}; time scale back to 1", Time.GameTime, Time.RealTime);
        }
    }
}
