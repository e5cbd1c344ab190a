using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Patterns.StateMachines;

/// <summary>
/// A component driven by a table of states keyed by index. <typeparamref name="T"/> is the concrete machine itself,
/// so its states, actions and decisions reach its fields without casts. The table enumerates in insertion order:
/// its first entry is the state entered by <see cref="Init"/>.
/// </summary>
public abstract class StateMachine<T> : Component
    where T : StateMachine<T>
{
    private int _currentStateIndex;
    private BaseState<T>? _currentState;
    private OrderedDictionary<int, BaseState<T>> _allStates = [];

    /// <summary>Raised with the new index after every change made by <see cref="SetNewState"/> (not by <see cref="Init"/>).</summary>
    public event Action<int>? OnStateChanged;

    public int CurrentStateIndex => _currentStateIndex;

    /// <summary>The state table. Assigning it initialises every state and enters the first one.</summary>
    public OrderedDictionary<int, BaseState<T>> AllStates
    {
        get => _allStates;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _allStates = value;
            Init(null);
        }
    }

    /// <summary>
    /// Makes <paramref name="_currentState"/> (or, without one, the table's first state) current, initialises every
    /// state in table order and enters the current one. The state left, if any, gets no exit.
    /// </summary>
    public void Init(BaseState<T>? _currentState)
    {
        if (this is not T machine)
        {
            throw new InvalidOperationException($"{GetType().Name} must derive from StateMachine<{GetType().Name}>.");
        }

        if (_allStates.Count == 0)
        {
            throw new InvalidOperationException($"{GetType().Name} has no states: FillStates must assign a table with at least one.");
        }

        // The index always names the current state, also when the first key is not 0.
        int index = _currentState is null ? _allStates.GetAt(0).Key : KeyOf(_currentState);
        this._currentStateIndex = index;
        this._currentState = _allStates[index];
        for (int i = 0; i < _allStates.Count; i++)
        {
            _allStates.GetAt(i).Value.InitState(machine);
        }

        this._currentState.OnEnter();
    }

    /// <summary>
    /// Leaves the current state and enters the one at <paramref name="_newStateIndex"/>, even when it is the same
    /// one. An index missing from the table throws before anything changes.
    /// </summary>
    public void SetNewState(int _newStateIndex)
    {
        if (!_allStates.TryGetValue(_newStateIndex, out BaseState<T>? next))
        {
            throw new KeyNotFoundException($"{GetType().Name} has no state {_newStateIndex}.");
        }

        _currentStateIndex = _newStateIndex;
        _currentState?.OnExit();
        _currentState = next;
        next.OnEnter();
        OnStateChanged?.Invoke(_newStateIndex);
    }

    /// <summary>Builds the state table and assigns it through <see cref="AllStates"/>.</summary>
    protected abstract void FillStates();

    protected override void OnCreate()
    {
        FillStates();
        if (_currentState is null)
        {
            throw new InvalidOperationException($"{GetType().Name}.FillStates assigned no state table.");
        }
    }

    protected override void OnFrame() => _currentState?.OnUpdate(Runtime.Time.DeltaTime);

    private int KeyOf(BaseState<T> state)
    {
        for (int i = 0; i < _allStates.Count; i++)
        {
            KeyValuePair<int, BaseState<T>> entry = _allStates.GetAt(i);
            if (ReferenceEquals(entry.Value, state))
            {
                return entry.Key;
            }
        }

        throw new ArgumentException($"The state {state.GetType().Name} is not in the table of {GetType().Name}.", nameof(state));
    }
}
