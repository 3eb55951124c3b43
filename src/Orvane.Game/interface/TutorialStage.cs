namespace Orvane;

/// <summary>Where the first-run tutorial stands.</summary>
public enum TutorialStage
{
    WaitingForGameStart,
    WaitingForFirstPurchase,
    FirstRideRunning,
    Collecting,
    WaitingForSecondPurchase,
    Done,
    Gone,
}
