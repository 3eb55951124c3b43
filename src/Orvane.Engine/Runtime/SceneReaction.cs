namespace Orvane.Engine;

/// <summary>A list of calls wired in the scene and raised by code without arguments, in the order they were added.</summary>
public sealed class SceneReaction
{
    private readonly List<Action> _calls = new();
    private readonly List<Action> _scratch = new();

    public int Count => _calls.Count;

    public void AddListener(Action call) => _calls.Add(call ?? throw new ArgumentNullException(nameof(call)));

    public void RemoveListener(Action call) => _calls.Remove(call);

    public void Invoke()
    {
        // Over a snapshot, so a call may change the list.
        _scratch.Clear();
        _scratch.AddRange(_calls);
        foreach (var call in _scratch)
            call();
        _scratch.Clear();
    }
}
