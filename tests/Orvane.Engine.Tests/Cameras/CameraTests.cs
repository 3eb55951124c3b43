/*
 * Checks the camera's mapping between world points and screen pixels, for orthographic and
 * perspective projection, and how the main camera is found. MakeCamera gives a test its own world
 * with one tagged, posed camera. The expected pixels assume a default screen of 1080 by 1920 with
 * its origin at the bottom left, so the centre is (540, 960).
 */
namespace Orvane.Engine.Tests.Cameras;

public sealed class CameraTests
{
    private static (World World, Camera Camera) MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var world = new World(new WorldOptions { LogSink = new NullLogSink() });
        var go = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 6f;
        cam.FieldOfView = 50f;
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return (world, cam);
    }

    [Fact]
    public void an_orthographic_camera_maps_right_up_and_depth_to_pixels_from_the_bottom_left()
    {
        var (_, cam) = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        cam.OrthographicSize = 5f;
        var s = cam.WorldToScreenPoint(new Vector3(1f, 2f, 10f));
        // 1920 px high shows 10 units: 192 px per unit about the centre (540, 960).
        Assert.Equal(540f + 192f, s.X, 3);
        // Two units up is 2 × 192 = 384 px above the centre. Z stays in world units: the depth in
        // front of the camera, here 10.
        Assert.Equal(960f + 384f, s.Y, 3);
        Assert.Equal(10f, s.Z, 4);
    }

    [Fact]
    public void a_point_ahead_of_a_perspective_camera_on_its_axis_lands_on_the_centre_and_off_axis_points_spread()
    {
        // From (0, 5, -5), a pitch of 45° points the camera straight at the origin. The depth is
        // therefore the full distance, √(25 + 25) ≈ 7.07.
        var (_, cam) = MakeCamera(false, new Vector3(0f, 5f, -5f), new Vector3(45f, 0f, 0f));
        var target = new Vector3(0f, 0f, 0f);
        var centre = cam.WorldToScreenPoint(target);
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        Assert.Equal(MathF.Sqrt(50f), centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f)).X > 540f, "+x is to the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, 1f)).Y > 960f, "farther along +z is higher on screen");
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 50f, 30f, 0f)]
    [InlineData(true, 35f, -120f, 10f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 50f, 30f, 0f)]
    [InlineData(false, 20f, 200f, -15f)]
    public void world_to_screen_and_back_returns_the_point(bool orthographic, float pitch, float yaw, float roll)
    {
        var (_, cam) = MakeCamera(orthographic, new Vector3(3f, 12f, -9f), new Vector3(pitch, yaw, roll));
        var points = new[] { new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, -3f), new Vector3(-7f, 2.5f, 6f) };
        foreach (var p in points)
        {
            var fromCamera = cam.Transform.InverseTransformPoint(p);
            // Only points in front of the camera make the round trip, since a perspective
            // projection has no usable pixel for a point at or behind the camera plane.
            if (fromCamera.Z <= 0f)
                continue;
            var screen = cam.WorldToScreenPoint(p);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");

            var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Projects the point onto the ray to find the nearest spot on it. This holds only if
            // dir has unit length; otherwise the distance check below fails.
            var along = Vector3.Dot(p - origin, dir);
            var closest = origin + dir * along;
            Assert.True(Vector3.Distance(p, closest) < 1e-3f, $"the ray through {screen} misses {p}");
        }
    }

    [Fact]
    public void the_main_camera_is_the_tagged_one_and_a_resized_screen_moves_the_centre()
    {
        var (world, cam) = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        new GameObject(world, "Other").AddComponent<Camera>();
        Assert.Same(cam, Camera.MainOf(world));
        // The size changes after the camera was made, so the projection must read the screen at
        // call time. The centre then becomes 720 / 2 and 1280 / 2.
        world.Screen.Width = 720;
        world.Screen.Height = 1280;
        var s = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(new Vector2(360f, 640f), new Vector2(s.X, s.Y));
    }
}
