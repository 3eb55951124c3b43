namespace Orvane.Engine;

/// <summary>A layer of a controller: its states by name, a default state and a default weight.</summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    private AnimatorState? _defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, float defaultWeight, int index)
    {
        _controller = controller;
        Name = name;
        DefaultWeight = defaultWeight;
        Index = index;
    }

    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state a layer starts in: the named default, else the first state.</summary>
    public AnimatorState? DefaultState => _defaultState ?? (_states.Count > 0 ? _states[0] : null);

    /// <summary>Adds a state playing <paramref name="clip"/>; a clip not yet in the controller is added to it.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (_byName.ContainsKey(name))
            throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        _controller.AddClip(clip);
        var s = new AnimatorState(name, clip, speed);
        _states.Add(s);
        _byName[name] = s;
        return s;
    }

    /// <summary>Adds a state with a clip of its own name.</summary>
    public AnimatorState AddState(string name, float clipLength, bool loop, float speed = 1f) =>
        AddState(name, new AnimationClip(name, clipLength, loop), speed);

    public AnimatorLayer SetDefaultState(string name)
    {
        _defaultState = FindState(name) ?? throw new ArgumentException($"Layer '{Name}' has no state '{name}'.", nameof(name));
        return this;
    }

    public AnimatorState? FindState(string name) => _byName.TryGetValue(name, out var s) ? s : null;
}
