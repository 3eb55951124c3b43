namespace Orvane;

/// <summary>The build's scene list: the boot scene first, then the game scene.</summary>
public static class GameScenes
{
    public static IReadOnlyList<Scene> All { get; } = new[]
    {
        new Scene(BootScene.Name, BootScene.Build),
        new Scene(GameScene.Name, w => GameScene.Build(w)),
    };
}
