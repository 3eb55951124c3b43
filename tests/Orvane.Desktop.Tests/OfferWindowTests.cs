namespace Orvane.Desktop.Tests;

/// <summary>The boost offer in the real park window, shown beside the keeper where the outfit shop once hid it.</summary>
[Collection(WindowCollection.Name)]
public sealed class OfferWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-offer");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void an_offer_beside_the_outfit_shop_shows_its_whole_badge_in_the_open()
    {
        var (world, host) = ParkWindow.Open(_dir, 4, "OutfitShop");
        var path = Path.Combine(_dir.FullName, "offer-by-outfit-shop.png");
        SceneRewarded offer;
        Vector3 sign;
        try
        {
            var c = ParkWindow.Start(world, host);

            // North-east of the shop, where the offer used to stand behind it with only part of its badge showing.
            c.Player.Transform.Position = new Vector3(-8f, 0f, 7.5f);
            for (var i = 0; i < 30; i++)
                host.Frame();
            offer = c.RewardedManager.rewardedConfigs[0].rewarded.sceneRewarded;
            offer.AppearOnScene("Drive Car?", 10f, 250);
            for (var i = 0; i < 90; i++)
                host.Frame();
            host.Screenshot(path);
            sign = c.MainCamera.WorldToScreenPoint(offer.Transform.Position + new Vector3(0f, 2.3f, 0f));
            Assert.True(offer.IsClear(offer.Transform.Position, c.Player.Transform.Position));
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(path);
        var shot = new Screenshot(path);
        var x = (int)sign.X;
        var y = shot.Height - (int)sign.Y;
        Assert.InRange(x, 60, shot.Width - 60);
        Assert.InRange(y, 40, shot.Height - 40);

        // The badge's blue, found round the sign's point, is as wide as the whole badge: nothing stands in front of it.
        var badge = shot.Find(x - 70, y - 50, x + 70, y + 50, p => p.B > 200 && p.G > 150 && p.G < 215 && p.R < 90);
        Assert.NotNull(badge);
        Assert.True(badge.Value.X1 - badge.Value.X0 >= 66, $"badge {badge} at ({x}, {y})");
    }
}
