namespace Orvane;

/// <summary>
/// A hired employee that a staff room switches on: set up once per run at the room's level, and shown each level
/// through its feedbacks. The level changes nothing else about the member.
/// </summary>
public abstract class StaffBase : BaseEmployee
{
    /// <summary>Entry L plays when the member is set up at level L.</summary>
    public FeedbackPlayer[] initialFeedbackPlayers = Array.Empty<FeedbackPlayer>();

    /// <summary>Entry L plays when the member goes from level L to level L + 1.</summary>
    public FeedbackPlayer[] levelUpFeedbackPlayers = Array.Empty<FeedbackPlayer>();

    /// <summary>Sets the member up as an employee and plays the feedback of <paramref name="level"/>, if it has one.</summary>
    public virtual void Initialize(int level)
    {
        Init();
        if (level >= 0 && level < initialFeedbackPlayers.Length)
            initialFeedbackPlayers[level]?.Play();
    }

    /// <summary>Puts the previous level's set-up feedback back and plays the level-up feedback into <paramref name="newLevel"/>.</summary>
    public virtual void LevelUp(int newLevel)
    {
        var previous = newLevel - 1;
        if (previous >= 0 && previous < initialFeedbackPlayers.Length)
            initialFeedbackPlayers[previous]?.ForceInitialValues();
        if (previous >= 0 && previous < levelUpFeedbackPlayers.Length)
            levelUpFeedbackPlayers[previous]?.Play();
    }
}
