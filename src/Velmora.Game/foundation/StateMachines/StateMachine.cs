using Velmora.Engine;

namespace Utilities;

/// <summary>
/// State machine over the members of an enumeration. The zero member doubles as "no change
/// pending", so the machine starts in a neutral zero state. It never ticks itself: the owner calls
/// <see cref="Step"/>, <see cref="Update"/> and <see cref="FixedUpdate"/>.
/// </summary>
public sealed class StateMachine<T> where T : struct, Enum
{
    private readonly Dictionary<T, State> _states = new();
    private T _currentState;
    private T _willNextState;

    public Action<T, T>? OnBeforeChangeState;
    public Action? OnAfterChangeState;
    public Action<T, T>? OnSwitchedState;

    public StateMachine(T initialState)
    {
        foreach (var member in Enum.GetValues<T>())
        {
            // Aliased members share one value and therefore one state.
            if (!_states.ContainsKey(member))
            {
                CreateState(member);
            }
        }

        if (!_states.ContainsKey(initialState))
        {
            throw new ArgumentOutOfRangeException(nameof(initialState), initialState, $"Not a member of {typeof(T).Name}.");
        }

        _currentState = initialState;
    }

    public T CurrentState => _currentState;

    public T WillNextState => _willNextState;

    public interface IState
    {
        void Enter();
        void Update();
        void FixedUpdate();
    }

    public sealed class State : IState
    {
        private readonly T _state;

        public Action? OnEnter;
        public Action? OnLeave;
        public Action? OnUpdate;
        public Action? OnFixedUpdate;

        public State(T state) => _state = state;

        public void Enter() => OnEnter?.Invoke();

        public void Leave() => OnLeave?.Invoke();

        public void Update() => OnUpdate?.Invoke();

        public void FixedUpdate() => OnFixedUpdate?.Invoke();

        public override string ToString() => _state.ToString();
    }

    /// <summary>The state of <paramref name="s"/>, to attach hooks to; null (logged) if there is none.</summary>
    public State? GetState(T s)
    {
        if (_states.TryGetValue(s, out var state))
        {
            return state;
        }

        Log.Error("invalid state");
        return null;
    }

    /// <summary>Requests <paramref name="s"/>; the switch happens at the next <see cref="Step"/> unless immediate.</summary>
    public void ChangeState(T s, bool isImmediately)
    {
        _willNextState = s;
        if (isImmediately)
        {
            SwitchState();
        }
    }

    /// <summary>Applies a pending change, if any.</summary>
    public void Step() => SwitchStateIfNeeded();

    public void Update() => _states[_currentState].Update();

    public void FixedUpdate() => _states[_currentState].FixedUpdate();

    public bool EqualsCurrentState(T s) => EqualityComparer<T>.Default.Equals(_currentState, s);

    private State CreateState(T s)
    {
        var state = new State(s);
        _states.Add(s, state);
        return state;
    }

    private void SwitchStateIfNeeded()
    {
        if (!EqualityComparer<T>.Default.Equals(_willNextState, default))
        {
            SwitchState();
        }
    }

    private void SwitchState()
    {
        OnBeforeChangeState?.Invoke(_currentState, _willNextState);
        _states[_currentState].Leave();

        // The request is cleared before any hook of the new state runs, so those hooks may
        // request the next change themselves.
        var previous = _currentState;
        _currentState = _willNextState;
        _willNextState = default;

        OnSwitchedState?.Invoke(previous, _currentState);
        _states[_currentState].Enter();
        OnAfterChangeState?.Invoke();
    }
}
