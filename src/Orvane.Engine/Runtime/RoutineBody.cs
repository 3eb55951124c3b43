using System.Collections;

namespace Orvane.Engine;

/// <summary>
/// A routine body made once and started again each time it is needed: a compiler-made iterator is a new object at
/// every start, which a routine started per event (a ride's cycle, a bill's flight) cannot afford. A body runs as one
/// routine at a time: <see cref="Restart"/> it before each start. A body's state for one run is set up by its first
/// step.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    private int _state = -1;

    // A copy made while this body ran, kept for the next time it is started during a run of its own.
    private RoutineBody? _copy;

    public object? Current { get; private set; }

    /// <summary>A routine runs this body now (from its start until it ends or is stopped).</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>
    /// Back to the first step; what <see cref="Behaviour.StartRoutine"/> is given. While a routine still runs this
    /// body, a copy starts instead, so the running one is left alone. Copies are kept and started again: one is made
    /// only when every copy so far is running too.
    /// </summary>
    public RoutineBody Restart()
    {
        var body = this;
        while (body.IsRunning)
            body = body._copy ??= body.Copy();
        body.IsRunning = false;
        body._state = 0;
        body.Current = null;
        return body;
    }

    public bool MoveNext()
    {
        if (_state < 0)
            return false;
        if (Step(ref _state, out var wait))
        {
            Current = wait;
            return true;
        }

        _state = -1;
        Current = null;
        return false;
    }

    void IEnumerator.Reset() => Restart();

    private RoutineBody Copy()
    {
        var copy = (RoutineBody)MemberwiseClone();
        copy._copy = null;
        copy.IsRunning = false;
        return copy;
    }

    /// <summary>
    /// Runs from <paramref name="state"/> (0 at a start) to the next wait: sets the state to resume from and answers
    /// true with what to wait for (as a routine would yield it), or false when the body is done.
    /// </summary>
    protected abstract bool Step(ref int state, out object? wait);
}
