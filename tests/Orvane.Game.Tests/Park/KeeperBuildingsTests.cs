namespace Orvane.Tests.Park;

/// <summary>The keeper, on foot and in the boost car, driven against the buildings of the real park.</summary>
public sealed class KeeperBuildingsTests
{
    // The car's body reaches this far ahead of the keeper (the driver's seat sits behind its nose).
    private const float CarNose = 1.85f;

    [Theory]
    // A cabin of toilets A, from in front of its door, heading north into it: the door line is at z 72.0.
    [InlineData("cabin", -11.4f, 70.0f, 0f, 1f, false)]
    [InlineData("cabin", -11.4f, 68.5f, 0f, 1f, true)]
    // The outfit shop, from its pad, heading west into its front wall at x −10.0 under a roof out to −9.65.
    [InlineData("shop", -8.0f, 4.0f, -1f, 0f, false)]
    [InlineData("shop", -7.0f, 4.0f, -1f, 0f, true)]
    // From the south, heading north into its side wall at z 2.0, and into its corner.
    [InlineData("shop", -11.5f, 0.5f, 0f, 1f, false)]
    [InlineData("shop", -11.5f, -1.0f, 0f, 1f, true)]
    [InlineData("shop", -8.0f, 0.2f, -0.7f, 0.7f, true)]
    public void The_keeper_stops_at_the_wall_of_a_cabin_or_the_shop_on_foot_and_in_the_car(string building, float x, float z, float dx, float dz, bool inCar)
    {
        using var t = new GameTestWorld();
        var prefs = t.World.Prefs;
        prefs.SetInt("/Units/Toilets_A" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        prefs.SetInt("/Units/OutfitShop" + Unit.StateSuffix, (int)UnitStateEnum.Purchased);
        GameController controller = null!;
        t.World.Build(() => controller = GameScene.Build(t.World));
        t.Step();
        var keeper = controller.Player;
        keeper.Transform.Position = new Vector3(x, 0f, z);
        if (inCar)
            keeper.ActivateSpeedBuff(20f, SpeedBuffType.Car);
        t.Step();

        var direction = Vector2.Normalize(new Vector2(dx, dz));
        for (var i = 0; i < 180; i++)
        {
            keeper.UpdateMovement(Vector2.Zero, direction);
            t.Step();
        }

        var at = keeper.Transform.Position;
        var reach = inCar ? CarNose : 0.35f - 0.05f;
        if (building == "cabin")
        {
            Assert.True(at.Z + reach <= 72.0f, $"the keeper at {at} reaches past the cabin's door line");
        }
        else
        {
            // Not even under the roof, which reaches 0.35 past the front wall and 0.15 past the sides.
            var front = at + keeper.Transform.Forward * reach;
            var inside = front.X > -13.15f && front.X < -9.65f && front.Z > 1.85f && front.Z < 6.15f;
            Assert.False(inside, $"the keeper at {at} reaches into the shop or under its roof at {front}");
        }
    }
}
