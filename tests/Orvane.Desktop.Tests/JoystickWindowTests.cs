namespace Orvane.Desktop.Tests;

/// <summary>The floating joystick on the entrance plaza of the real park, held over a customer.</summary>
[Collection(WindowCollection.Name)]
public sealed class JoystickWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-joystick");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void the_joystick_reads_on_the_plaza_floor_and_is_drawn_over_the_customer_under_it()
    {
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            return;
        var (world, host) = ParkWindow.Open(_dir);
        var path = Path.Combine(_dir.FullName, "joystick-over-customer.png");
        Vector2 centre;
        float radius;
        try
        {
            ParkWindow.Load(world, host);

            // A customer standing still on the plaza, west of the keeper: what the stick is held over.
            var keeper = GameController.Instance.Player;
            var customer = world.Instantiate(Prefabs.Customer);
            customer.Transform.Position = keeper.Transform.Position + new Vector3(-3f, 0f, -2f);
            customer.SetActive(true);
            for (var i = 0; i < 5; i++)
                host.Frame();
            var torso = Camera.MainOf(world)!.WorldToScreenPoint(customer.Transform.Position + new Vector3(0f, 1.1f, 0f));
            centre = new Vector2(MathF.Round(torso.X), MathF.Round(torso.Y));

            var window = XCloseRequest.FindWindow(DesktopHost.Title);
            Xdotool.Run($"mousemove --window {window} {(int)centre.X} {world.Screen.Height - (int)centre.Y}");
            Thread.Sleep(60);
            Xdotool.Run("mousedown 1");
            Thread.Sleep(60);
            for (var i = 0; i < 10; i++)
                host.Frame();
            radius = world.RootObjects.Select(r => r.GetComponent<Joystick>()).First(j => j != null)!.JoystickRadius;
            host.Screenshot(path);
            Xdotool.Run("mouseup 1");
            host.Frame();
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(path);
        var shot = new Screenshot(path);
        int cx = (int)centre.X, cy = shot.Height - 1 - (int)centre.Y;
        static float B(Raylib_cs.Color c) => Screenshot.Brightness(c);
        var floor = B(shot.At(cx - (int)(radius * 2.5f), cy));
        var knob = shot.At(cx, cy);
        Assert.True(knob.R > 225 && knob.G > 225 && knob.B > 225, $"the knob over the customer is white: {knob}");

        // West of the centre the ring lies on the plaza floor: a white band edged in dark, both plain against the paving.
        var white = shot.At(cx - (int)(radius * 0.9f), cy);
        var inner = shot.At(cx - (int)(radius * 0.8f), cy);
        Assert.True(B(white) > floor + 15f && white.B > 225, $"the ring {white} on the floor {floor}");
        Assert.True(B(inner) < floor - 50f, $"the ring's dark edge {inner} on the floor {floor}");

        // Over the customer's shirt and head the ring is drawn on top too: the white band shows above the torso.
        var above = shot.At(cx, cy - (int)(radius * 0.9f));
        Assert.True(above.R > 225 && above.G > 225 && above.B > 225, $"the ring over the customer's head is white: {above}");
    }
}
