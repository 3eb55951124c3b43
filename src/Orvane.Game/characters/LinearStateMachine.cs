namespace Orvane;

/// <summary>Runs states one after another, narrowed per run to the states of a key list; the run ends after the last one.</summary>
public sealed class LinearStateMachine : OrvaneObject
{
    public State[] states = Array.Empty<State>();

    private readonly List<State> _usedStates = new();
    private readonly Action<State, string> _onStateTerminated;
    private bool _gameStarted;
    private int _currentStateIndex;

    public LinearStateMachine() => _onStateTerminated = OnStateTerminated;

    /// <summary>The state being run, or none before the first start and after a run is over.</summary>
    public State? CurrentState => _gameStarted && _currentStateIndex >= 0 && _currentStateIndex < _usedStates.Count ? _usedStates[_currentStateIndex] : null;

    /// <summary>The states of this run, in order.</summary>
    public IReadOnlyList<State> UsedStates => _usedStates;

    public override void Init()
    {
        base.Init();
        foreach (var s in states)
            s.Init();
        ResetUsedStates();
    }

    /// <summary>This run goes through, for each key in order, the first state (scene order) returning that key.</summary>
    public void FilterStates(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // Check every key before touching the list, so a bad list leaves the old one in use. Index loops: a foreach
        // over the interface would box its enumerator at every spawn.
        for (var i = 0; i < keys.Count; i++)
        {
            if (Find(keys[i]) == null)
                throw new InvalidOperationException($"{Name}: no state has the key '{keys[i]}'.");
        }

        _usedStates.Clear();
        for (var i = 0; i < keys.Count; i++)
            _usedStates.Add(Find(keys[i])!);
    }

    public override void StartGame()
    {
        if (_usedStates.Count == 0)
            throw new InvalidOperationException($"{Name}: there is no state to start.");
        _currentStateIndex = 0;
        _gameStarted = true;
        Enter(_usedStates[0]);
    }

    /// <summary>Ends the current state, whatever state or key is passed, and enters the next one.</summary>
    public void OnStateTerminated(State state, string nextState)
    {
        var current = CurrentState;
        if (current == null)
            return;
        current.Terminated -= _onStateTerminated;
        current.ExitState();
        _currentStateIndex++;
        if (_currentStateIndex < _usedStates.Count)
        {
            Enter(_usedStates[_currentStateIndex]);
            return;
        }

        ResetUsedStates();
    }

    protected override void Update()
    {
        CurrentState?.UpdateState();
    }

    private void Enter(State state)
    {
        state.Terminated -= _onStateTerminated;
        state.Terminated += _onStateTerminated;
        state.EnterState();
    }

    private void ResetUsedStates()
    {
        _usedStates.Clear();
        _usedStates.AddRange(states);
        // Past the end: no state is current until the next start.
        _currentStateIndex = _usedStates.Count;
    }

    private State? Find(string key)
    {
        foreach (var s in states)
        {
            if (string.Equals(s.GetKey(), key, StringComparison.Ordinal))
                return s;
        }

        return null;
    }
}
