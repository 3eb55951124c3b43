namespace Orvane.Engine;

/// <summary>Calls a method at the step's delay: for scene bindings a sequence must trigger (a lap, a look).</summary>
public sealed class CallStep : FeedbackStep
{
    public CallStep(Action action) => Action = action ?? throw new ArgumentNullException(nameof(action));

    public Action Action { get; set; }

    /// <summary>Times the step has made its call.</summary>
    public int CallCount { get; private set; }

    protected internal override void Begin(FeedbackPlayer player)
    {
        CallCount++;
        Action();
    }
}
