/*
 * Builds a side view of three figures in running, standing and seated states, under an
 * orthographic camera, so that positions map evenly to pixels. Build creates each body through
 * Figure, and AnimatorOf later finds a figure's animator by the name Build gave its root object.
 */
namespace Orvane.Desktop.Tests;

/// <summary>
/// Three figures seen from the side against the sky, all facing right: one running, one standing, one seated.
/// </summary>
internal static class PoseScene
{
    public static readonly Color Sky = Color.FromHex(0xBFE6FF);
    public static readonly Vector3 RunnerAt = new(-1.4f, 0f, 0f);
    public static readonly Vector3 StanderAt = new(0f, 0f, 0f);
    public static readonly Vector3 SitterAt = new(1.2f, 0f, 0f);

    public static void Build(World world)
    {
        var camObject = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        // This is half the visible height: the picture covers 2.4 units, from -0.3 to 2.1 around
        // the camera's y of 0.9. Pixel-to-metre conversions depend on it.
        cam.OrthographicSize = 1.2f;
        cam.BackgroundColor = Sky;
        camObject.Transform.Position = new Vector3(0f, 0.9f, -20f);

        var sun = new GameObject(world, "Sun");
        sun.Transform.Forward = new Vector3(0.3f, -0.6f, 1f);
        sun.AddComponent<DirectionalLight>();

        Figure(world, "Runner", RunnerAt, 0).SetBool(FigurePoser.IsRunning, true);
        Figure(world, "Stander", StanderAt, 1);
        Figure(world, "Sitter", SitterAt, 2).Play(Constants.Animations.SIT_IDLE);
    }

    private static Animator Figure(World world, string name, Vector3 at, int look)
    {
        var root = new GameObject(world, name);
        root.Transform.Position = at;
        // Turns the figure from +z to +x, so its limbs swing across the picture and not towards
        // the camera.
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        return Prefabs.BuildFigureBody(root, Prefabs.CustomerLook(look)).Animator!;
    }

    public static Animator AnimatorOf(World world, string name)
    {
        foreach (var r in world.RootObjects)
        {
            if (r.Name == name)
                return r.GetComponent<Animator>()!;
        }

        throw new InvalidOperationException(name);
    }
}
