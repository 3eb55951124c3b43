/*
 * Init maps each state by its key, StartGame enters the default one, and Update runs the current
 * state until it raises Terminated. That call lands in OnStateTerminated, which swaps states
 * before control returns to the ending one. Init must come first, since without the map a
 * transition throws.
 */
namespace Orvane;

/// <summary>Starts in a default state and jumps to whichever state the ending state names by key; it never ends.</summary>
public sealed class StandardStateMachine : OrvaneObject
{
    public State? defaultState;
    public State[] states = Array.Empty<State>();

    private readonly Action<State, string> _onStateTerminated;
    private bool _gameStarted;
    private State? _currentState;
    private Dictionary<string, State>? _stateMap;

    public StandardStateMachine() => _onStateTerminated = OnStateTerminated;

    public State? CurrentState => _currentState;

    public override void Init()
    {
        base.Init();
        _stateMap = new Dictionary<string, State>(StringComparer.Ordinal);
        foreach (var s in states)
        {
            var key = s.GetKey();
            if (!_stateMap.TryAdd(key, s))
                throw new InvalidOperationException($"{Name}: two states have the key '{key}'.");
            s.Init();
        }
    }

    public override void StartGame()
    {
        _currentState = defaultState ?? throw new InvalidOperationException($"{Name}: no default state is set.");
        _gameStarted = true;
        Enter(_currentState);
    }

    /// <summary>Leaves the current state and enters the one mapped to <paramref name="nextStateKey"/>.</summary>
    public void OnStateTerminated(State state, string nextStateKey)
    {
        // Checked before anything changes, so an unknown key throws while the old state is still
        // current and subscribed.
        if (_stateMap == null || !_stateMap.TryGetValue(nextStateKey, out var next))
            throw new InvalidOperationException($"{Name}: no state has the key '{nextStateKey}'.");
        state.Terminated -= _onStateTerminated;
        _currentState?.ExitState();
        // Set before Enter: a state that ends inside EnterState starts a nested transition, which
        // must exit this one.
        _currentState = next;
        Enter(next);
    }

    protected override void Update()
    {
        if (Initialized && _gameStarted)
            _currentState?.UpdateState();
    }

    private void Enter(State state)
    {
        // Unsubscribing first leaves one subscription on re-entry, so one ending makes one
        // transition.
        state.Terminated -= _onStateTerminated;
        state.Terminated += _onStateTerminated;
        state.EnterState();
    }
}
