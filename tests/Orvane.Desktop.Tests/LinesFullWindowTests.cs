namespace Orvane.Desktop.Tests;

/// <summary>Reception A in the real park window while the kettle's line has no room: the keeper on its pad sees why nobody comes.</summary>
[Collection(WindowCollection.Name)]
public sealed class LinesFullWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-lines-full");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void the_lines_full_card_reads_over_the_reception_while_no_line_has_room_and_goes_once_one_has()
    {
        var (world, host) = ParkWindow.Open(_dir, 4, "Kettle");
        var full = Path.Combine(_dir.FullName, "lines-full.png");
        var room = Path.Combine(_dir.FullName, "lines-room.png");
        Vector3 at;
        bool shownWhileFull, shownWithRoom;
        try
        {
            var c = ParkWindow.Start(world, host);

            // Section A's only open ride is the kettle; customers on their way there hold every place of its line.
            var section = c.CustomerSpawner.sections[0];
            var reception = section.receptionUnit;
            var line = Assert.Single(section.sectionToys, r => r.IsAvailable).CustomerQueue;
            var onTheirWay = new List<Customer>();
            while (line.HasRoom)
            {
                var customer = c.PoolManager.GetNewCustomer();
                customer.PromisePlace(line);
                customer.GameObject.SetActive(false);
                onTheirWay.Add(customer);
            }

            for (var i = 0; i < 240 && reception.CustomerQueue.Front is null; i++)
                host.Frame();
            c.Player.Transform.Position = ParkReceptions.PadA;
            for (var i = 0; i < 180; i++)
                host.Frame();
            Assert.True(reception.IsPlayerInside);
            Assert.True(reception.HeldByFullLines);
            Assert.Empty(c.Player.customers);
            shownWhileFull = reception.linesFullSign!.ActiveInHierarchy;
            host.Screenshot(full);
            at = c.MainCamera.WorldToScreenPoint(reception.linesFullSign.Transform.Position);

            // Every customer on the way gives up its place: the line has room, the keeper takes the front customer.
            foreach (var customer in onTheirWay)
                customer.ReleasePromisedPlace();
            for (var i = 0; i < 180; i++)
                host.Frame();
            Assert.NotEmpty(c.Player.customers);
            Assert.False(reception.HeldByFullLines);
            shownWithRoom = reception.linesFullSign.ActiveInHierarchy;
            host.Screenshot(room);
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(full);
        Screenshot.CopyForPeople(room);
        Assert.True(shownWhileFull);
        Assert.False(shownWithRoom);
        var shot = new Screenshot(full);
        var x = (int)at.X;
        var y = shot.Height - (int)at.Y;
        Assert.InRange(x, 80, shot.Width - 80);
        Assert.InRange(y, 40, shot.Height - 40);

        // Round its point the card's red, unbroken by the booth or anything else in front, carries white letters across
        // most of its width; none of its red reaches the keeper at the screen's centre.
        static bool Red(Raylib_cs.Color p) => p.R > 190 && p.G < 90 && p.B < 90;
        var inner = (X0: x - 50, Y0: y - 12, X1: x + 50, Y1: y + 12);
        var area = 101 * 25;
        var red = Count(shot, inner, Red);
        Assert.True(red > area / 2, $"{red} red pixels round ({x}, {y})");
        var letters = shot.Find(inner.X0, inner.Y0, inner.X1 + 1, inner.Y1 + 1, p => p.R > 230 && p.G > 230 && p.B > 230);
        Assert.NotNull(letters);
        Assert.True(letters.Value.X1 - letters.Value.X0 >= 70, $"letters {letters} round ({x}, {y})");
        var card = shot.Find(x - 160, y - 80, x + 160, y + 80, Red);
        Assert.False(Covers(card!.Value, shot.Width / 2, shot.Height / 2), $"card {card} over the keeper at the screen's centre");

        // With room again the card's red is gone from round its point: what is left is the booth's roof sign and awning.
        var left = Count(new Screenshot(room), inner, Red);
        Assert.True(left * 2 < red, $"{left} of {red} red pixels left round ({x}, {y})");
    }

    private static bool Covers((int X0, int Y0, int X1, int Y1) box, int x, int y) => x >= box.X0 && x <= box.X1 && y >= box.Y0 && y <= box.Y1;

    private static int Count(Screenshot shot, (int X0, int Y0, int X1, int Y1) box, Func<Raylib_cs.Color, bool> match)
    {
        var n = 0;
        for (var y = box.Y0; y <= box.Y1; y++)
        {
            for (var x = box.X0; x <= box.X1; x++)
                n += match(shot.At(x, y)) ? 1 : 0;
        }

        return n;
    }
}
