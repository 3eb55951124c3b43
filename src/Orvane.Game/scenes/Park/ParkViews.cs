namespace Orvane;

/// <summary>
/// The keypad's camera switch: keypad 1 is the keeper's own view, so there is always a way back; keypad 2 the
/// entrance, keypad 3 section A's rides and service strip, keypad 4 the garden plaza and section B.
/// </summary>
public static class ParkViews
{
    public sealed record View(string Name, Vector3 Center, float OrthographicSize);

    /// <summary>Sized so a 9:16 window shows the whole of what each view is for.</summary>
    public static readonly View[] All =
    {
        new("EntranceView", new Vector3(0f, 0f, 3f), 12f),
        new("SectionAView", new Vector3(0f, 0f, 44f), 28f),
        new("SectionBView", new Vector3(0f, 0f, 119f), 32f),
    };

    public static VelkController Build(World world, GameController controller)
    {
        var follow = controller.Player.cameraOffset?.VirtualCamera
            ?? throw new InvalidOperationException("The keeper's follow camera is built before the keypad views.");
        var host = new GameObject(world, "KeypadCameras");
        var velk = host.AddComponent<VelkController>();
        velk.cams = new VirtualCamera[All.Length + 1];
        velk.cams[0] = follow;
        for (var i = 0; i < All.Length; i++)
        {
            var view = All[i];
            var go = Shapes.Group(world, host.Transform, view.Name);
            go.Transform.EulerAngles = KeeperCameras.ViewAngles;
            go.Transform.Position = view.Center - go.Transform.Forward * KeeperCameras.FollowDistance;
            var cam = go.AddComponent<VirtualCamera>();
            cam.OrthographicSize = view.OrthographicSize;
            go.SetActive(false);
            velk.cams[i + 1] = cam;
        }

        return velk;
    }
}
