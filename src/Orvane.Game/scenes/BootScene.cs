namespace Orvane;

/// <summary>The first scene of the build: just the start-up component.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(World world) => new GameObject(world, "GameManager").AddComponent<GameManager>();
}
