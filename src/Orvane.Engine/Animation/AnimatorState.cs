namespace Orvane.Engine;

/// <summary>A state of a layer: the clip it plays, a speed and the behaviours told when it is entered.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateBehaviour> _behaviours = new();

    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }
    public float Length => Clip.Length;
    public bool Loop => Clip.Loop;
    public IReadOnlyList<AnimatorStateBehaviour> Behaviours => _behaviours;

    public AnimatorState AddBehaviour(AnimatorStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }
}
