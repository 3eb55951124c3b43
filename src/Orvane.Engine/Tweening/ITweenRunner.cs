namespace Orvane.Engine;

/// <summary>What the manager steps at the top level: a free tween or a sequence.</summary>
internal interface ITweenRunner
{
    int CreatedFrame { get; }

    /// <summary>Killed, completed or handed to a sequence: the manager drops it.</summary>
    bool Finished { get; }

    /// <summary>Moves on by <paramref name="dt"/>; completions go to the manager's pending list.</summary>
    void Advance(float dt);

    bool Matches(object target);

    void Kill(bool complete);
}
