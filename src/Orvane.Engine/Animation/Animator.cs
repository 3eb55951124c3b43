namespace Orvane.Engine;

/// <summary>
/// Plays a controller's states by name on its layers, holds its parameters, and calls animation events by method name
/// on its object. States change at once when asked; the enter callbacks run in the animator step of that frame, and
/// the new state's time starts counting in the next frame.
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly IReadOnlyList<AnimatorParameter> NoParameters = Array.Empty<AnimatorParameter>();
    private const int MaxLoopsPerStep = 64;

    private AnimatorController? _controller;
    private double[] _values = Array.Empty<double>();
    private AnimatorLayerState[] _layers = Array.Empty<AnimatorLayerState>();

    /// <summary>Setting a controller resets the parameters to their defaults and every layer to its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            if (value == null)
            {
                _values = Array.Empty<double>();
                _layers = Array.Empty<AnimatorLayerState>();
                return;
            }

            _values = new double[value.Parameters.Count];
            for (var i = 0; i < _values.Length; i++)
                _values[i] = value.Parameters[i].DefaultValue;
            _layers = new AnimatorLayerState[value.Layers.Count];
            for (var i = 0; i < _layers.Length; i++)
            {
                var layer = value.Layers[i];
                _layers[i] = new AnimatorLayerState
                {
                    Current = layer.DefaultState,
                    EnterPending = layer.DefaultState != null,
                    Weight = i == 0 ? 1f : layer.DefaultWeight,
                };
            }
        }
    }

    /// <summary>Multiplies the time of every layer; 0 holds the animator still.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorParameter> Parameters => _controller?.Parameters ?? NoParameters;
    public int LayerCount => _layers.Length;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1d : 0d);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0d;
    public float GetFloat(string name) => (float)Get(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Whether the controller has a parameter of that name (of that type, when given).</summary>
    public bool HasParameter(string name, AnimatorParameterType? type = null)
    {
        var i = _controller?.ParameterIndex(name) ?? -1;
        return i >= 0 && (type == null || _controller!.Parameters[i].Type == type);
    }

    /// <summary>Starts the state on the layer from <paramref name="normalizedTime"/> (0 = its start), cutting any cross-fade.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = ResolveState(stateName, layer, nameof(Play));
        if (state == null)
            return;
        var l = _layers[layer];
        l.Current = state;
        l.Time = (float.IsNaN(normalizedTime) ? 0f : normalizedTime) * state.Length;
        l.Previous = null;
        l.FadeDuration = 0f;
        l.FadeElapsed = 0f;
        l.EnterPending = true;
        l.Generation++;
    }

    /// <summary>
    /// Fades from the present state to <paramref name="stateName"/> over <paramref name="normalizedDuration"/> lengths of
    /// the present state's clip. The new state is the current one at once; the old one plays on while it fades out.
    /// Asking for the state already playing, with no fade running, changes nothing.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        var state = ResolveState(stateName, layer, nameof(CrossFade));
        if (state == null)
            return;
        var l = _layers[layer];
        if (l.Current == state && l.Previous == null && !l.EnterPending)
            return;
        var from = l.Current;
        var duration = from == null ? 0f : Math.Max(0f, normalizedDuration) * from.Length;
        l.Previous = duration > 0f ? from : null;
        l.PreviousTime = l.Time;
        l.FadeDuration = duration;
        l.FadeElapsed = 0f;
        l.Current = state;
        l.Time = normalizedTimeOffset * state.Length;
        l.EnterPending = true;
        l.Generation++;
    }

    /// <summary>Layer 0 always weighs 1; other layers take a weight in [0, 1].</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!CheckLayer(layer, nameof(SetLayerWeight)) || layer == 0)
            return;
        _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Current == null)
            return new AnimatorStateInfo(string.Empty, 0f, 0f, false, 1f);
        var l = _layers[layer];
        return Info(l.Current!, l.Time);
    }

    /// <summary>The state fading out on the layer; an empty name when no cross-fade runs.</summary>
    public AnimatorStateInfo GetPreviousStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Previous == null)
            return new AnimatorStateInfo(string.Empty, 0f, 0f, false, 1f);
        var l = _layers[layer];
        return Info(l.Previous!, l.PreviousTime);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Previous != null;

    /// <summary>The weight of the current state against the one fading out: 0 at the fade's start, 1 when none runs.</summary>
    public float GetTransitionWeight(int layer)
    {
        if (layer < 0 || layer >= _layers.Length)
            return 1f;
        var l = _layers[layer];
        return l.Previous == null || l.FadeDuration <= 0f ? 1f : Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f);
    }

    public bool HasState(string stateName, int layer = 0) =>
        _controller != null && layer >= 0 && layer < _controller.Layers.Count && _controller.Layers[layer].FindState(stateName) != null;

    /// <summary>The length in seconds of the controller's first clip with that name; a missing clip is an error.</summary>
    public float GetClipLength(string clipName)
    {
        var clip = _controller?.FindClip(clipName)
            ?? throw new ArgumentException($"Animator '{Name}' has no clip '{clipName}'.", nameof(clipName));
        return clip.Length;
    }

    protected internal override void OnEnable() => AnimatorSystem.For(World).Add(this);

    protected internal override void OnDisable() => AnimatorSystem.For(World).Remove(this);

    internal void Advance(float dt)
    {
        var scaled = Math.Max(0f, dt * Speed);
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            if (l.Current == null)
                continue;
            if (l.EnterPending)
            {
                l.EnterPending = false;
                l.FromEntry = true;
                EnterState(l, i);
                continue;
            }

            if (l.Previous != null)
            {
                l.PreviousTime += scaled * Math.Max(0f, l.Previous.Speed);
                l.FadeElapsed += scaled;
                if (l.FadeElapsed >= l.FadeDuration)
                    l.Previous = null;
            }

            var state = l.Current;
            var from = l.Time;
            var to = from + scaled * Math.Max(0f, state.Speed);
            l.Time = to;
            var fromEntry = l.FromEntry;
            l.FromEntry = false;
            if (state.Clip.Events.Count > 0 && to > from)
                FireEvents(l, state, from, to, fromEntry);
            if (IsDestroyed || !IsActiveAndEnabled)
                return;
        }
    }

    private void EnterState(AnimatorLayerState l, int layer)
    {
        var state = l.Current!;
        var generation = l.Generation;
        foreach (var b in state.Behaviours)
        {
            try
            {
                b.OnStateEnter(this, Info(state, l.Time), layer);
            }
            catch (Exception e)
            {
                World.Log.Exception(e, ToString());
            }

            // A behaviour that played another state has ended this entry.
            if (l.Generation != generation)
                return;
        }
    }

    /// <summary>Calls every event whose time falls in (from, to] of the state's time, once per loop crossed; right after an entry, from itself counts.</summary>
    private void FireEvents(AnimatorLayerState l, AnimatorState state, float from, float to, bool fromEntry)
    {
        var length = state.Length;
        var events = state.Clip.Events;
        var generation = l.Generation;
        int firstLoop;
        int lastLoop;
        if (state.Loop)
        {
            firstLoop = Math.Max(0, (int)MathF.Floor(from / length) - 1);
            lastLoop = Math.Min((int)MathF.Floor(to / length), firstLoop + MaxLoopsPerStep);
        }
        else
        {
            firstLoop = 0;
            lastLoop = 0;
        }

        for (var k = firstLoop; k <= lastLoop; k++)
        {
            var offset = k * length;
            for (var e = 0; e < events.Count; e++)
            {
                var at = offset + events[e].Time;
                if (at > to || at < from || (at == from && !fromEntry))
                    continue;
                GameObject.SendMessage(events[e].FunctionName);
                if (l.Generation != generation || IsDestroyed || !IsActiveAndEnabled)
                    return;
            }
        }
    }

    private static AnimatorStateInfo Info(AnimatorState state, float time) =>
        new(state.Name, time / state.Length, state.Length, state.Loop, state.Speed);

    private AnimatorState? ResolveState(string stateName, int layer, string caller)
    {
        if (!CheckLayer(layer, caller))
            return null;
        var state = _controller!.Layers[layer].FindState(stateName);
        if (state == null)
            World.Log.Warning($"Animator '{Name}'.{caller}: layer {layer} has no state '{stateName}'.");
        return state;
    }

    private bool CheckLayer(int layer, string caller)
    {
        if (_controller != null && layer >= 0 && layer < _layers.Length)
            return true;
        World.Log.Warning(_controller == null
            ? $"Animator '{Name}'.{caller}: no controller."
            : $"Animator '{Name}'.{caller}: no layer {layer}.");
        return false;
    }

    private void Set(string name, AnimatorParameterType type, double value)
    {
        var i = Index(name, type);
        if (i >= 0)
            _values[i] = value;
    }

    private double Get(string name, AnimatorParameterType type)
    {
        var i = Index(name, type);
        return i >= 0 ? _values[i] : 0d;
    }

    private int Index(string name, AnimatorParameterType type)
    {
        var i = _controller?.ParameterIndex(name) ?? -1;
        if (i >= 0 && _controller!.Parameters[i].Type == type)
            return i;
        World.Log.Warning(i < 0
            ? $"Animator '{Name}': no parameter '{name}'."
            : $"Animator '{Name}': parameter '{name}' is not a {type}.");
        return -1;
    }
}
