namespace Orvane;

/// <summary>A hired member who keeps the toilet cabins in paper: waits, fetches rolls at a shelf, carries them to the cabins that ask.</summary>
public sealed class DeliveringStaff : StaffBase
{
    public StandardStateMachine stateMachine = null!;

    /// <summary>Once per run: the employee set-up and the level's look, then the machine starts in its default state.</summary>
    public override void Initialize(int level)
    {
        // A second call would restart the machine and drop what the member is doing.
        if (Initialized)
            return;
        base.Initialize(level);
        stateMachine.Init();
        stateMachine.StartGame();
    }
}
