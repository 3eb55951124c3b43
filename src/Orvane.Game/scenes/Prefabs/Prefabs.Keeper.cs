namespace Orvane;

public static partial class Prefabs
{
    /// <summary>The keeper's walking speed at "Speed" level 0.</summary>
    public const float KeeperInitialMoveSpeed = 4.5f;

    /// <summary>Rolls of paper the keeper carries at once.</summary>
    public const int KeeperCarryCapacity = 4;

    /// <summary>
    /// The keeper: the green-capped figure tagged "Player", steered by a character controller around it rather than
    /// by navigation, with its carried stack, broom and capacity ring.
    /// </summary>
    public static readonly Prefab Keeper = new("Player", BuildKeeper);

    private static GameObject BuildKeeper(World world)
    {
        var keeper = BuildWalker<PlayerController>(world, "Player", KeeperLook, KeeperCarryCapacity, navigates: false);
        var root = keeper.GameObject;
        root.Tag = Constants.Tags.PLAYER;
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = 0.35f;
        controller.Height = FigureHeight;
        controller.Center = new Vector3(0f, FigureHeight / 2f, 0f);
        keeper.CharacterController = controller;
        keeper.initialMoveSpeed = KeeperInitialMoveSpeed;
        AddGuideLine(keeper);
        AddKeeperOutfits(keeper, root.GetComponent<FigureRig>()!, Outfits.Create());
        return root;
    }
}
