/// <summary>The boot scene's start-up: starts the publisher SDK and opens the game scene once it is ready.</summary>
public sealed class GameManager : Behaviour
{
    public const int GameSceneIndex = 1;

    protected override void Awake()
    {
        var sdk = World.FindService<IPublisherSdk>() ?? LocalPublisherSdk.For(World);
        sdk.AddReadyListener(OnSdkReady);
        sdk.Initialize();
    }

    private void OnSdkReady() => World.LoadScene(GameSceneIndex);
}
