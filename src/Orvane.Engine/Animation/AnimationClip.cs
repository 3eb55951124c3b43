namespace Orvane.Engine;

/// <summary>A clip's timing: its length, whether it loops, and its events.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = float.IsNaN(length) || length <= 0f ? 1f / 60f : length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds an event at <paramref name="time"/> seconds into the clip (clamped to the clip).</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        _events.Add(new AnimationEvent(Math.Clamp(time, 0f, Length), functionName));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
