/*
 * Build lays out the whole scene: camera, light, walkable ground, wall, keeper, customers and
 * paper rolls. It only places the figures; FiguresDemo initialises them in Start and hands the
 * customers and rolls to the keeper. From then on ClickToWalk turns each press into a ground
 * target and moves the keeper towards it, while each TrailingCustomer walks to the follow point of
 * its followedEmployee.
 */
namespace Orvane.Desktop.Tests;

/// <summary>
/// A lawn with one long wall: the keeper (green, with a cap, a paper stack and its capacity ring) walks to wherever
/// the pointer presses, and three customers trail it on its follow points.
/// </summary>
internal static class FiguresScene
{
    public static readonly Vector3 WallCentre = new(0f, 0f, 1.5f);
    /// <summary>
    /// Used for both the obstacle and the drawn box, so what blocks the way matches what is seen.
    /// Around WallCentre it covers x from -3 to 3 and z from 1 to 2, between the keeper's start at
    /// z -3.5 and the far part of the lawn.
    /// </summary>
    public static readonly Vector3 WallSize = new(6f, 1.4f, 1f);
    public static readonly Vector3 KeeperStart = new(0f, 0f, -3.5f);

    public static void Build(World world)
    {
        var camObject = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 7.5f;
        cam.BackgroundColor = Color.FromHex(0xBFE6FF);
        camObject.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        // Steps back 40 units along the view from (0, 0, 0.5), which puts that ground point in the
        // middle of the picture. The angles must be set first, because Forward follows from them;
        // the distance does not change the scale of an orthographic view.
        camObject.Transform.Position = new Vector3(0f, 0f, 0.5f) - camObject.Transform.Forward * 40f;

        var sun = new GameObject(world, "Sun");
        sun.Transform.Forward = new Vector3(-0.4f, -1f, 0.3f);
        sun.AddComponent<DirectionalLight>();

        var ground = new GameObject(world, "Ground");
        ground.AddComponent<NavMeshSurface>().Size = new Vector2(16f, 20f);
        var lawn = new GameObject(world, "Lawn");
        lawn.Transform.LocalScale = new Vector3(16f, 1f, 20f);
        lawn.AddComponent<MeshRenderer>().Set(PrimitiveShape.Plane, Color.FromHex(0x7CC46A));

        var wall = new GameObject(world, "Wall");
        wall.Transform.Position = WallCentre;
        wall.AddComponent<NavMeshObstacle>().Size = WallSize;
        // The look is a child of its own, so its scale stays off the wall's transform, which
        // carries the obstacle.
        var look = new GameObject(world, "WallLook");
        look.Transform.SetParent(wall.Transform, false);
        // The wall's origin lies on the ground and the box is centred on its own, so it is raised
        // by half its height, 0.7, to stand on the lawn.
        look.Transform.LocalPosition = new Vector3(0f, WallSize.Y / 2f, 0f);
        look.Transform.LocalScale = WallSize;
        look.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, Color.FromHex(0x3E7D3A));

        var keeper = Prefabs.BuildWalker<BaseEmployee>(world, "Keeper", Prefabs.KeeperLook, 4);
        keeper.Transform.Position = KeeperStart;
        keeper.GetComponent<NavMeshAgent>()!.Speed = 4f;
        keeper.GameObject.AddComponent<ClickToWalk>().Keeper = keeper;

        var demo = new GameObject(world, "Demo").AddComponent<FiguresDemo>();
        demo.Keeper = keeper;
        for (var i = 0; i < 3; i++)
        {
            var c = Prefabs.BuildWalker<TrailingCustomer>(world, "Customer" + i, Prefabs.CustomerLook(i * 2 + 1), 0);
            // The customers start in a row 1.5 behind the keeper, at x -1.2, 0 and 1.2.
            c.Transform.Position = KeeperStart + new Vector3(-1.2f + 1.2f * i, 0f, -1.5f);
            c.GetComponent<NavMeshAgent>()!.Speed = Constants.Numbers.CUSTOMER_FOLLOW_SPEED;
            demo.Customers.Add(c);
        }

        for (var i = 0; i < 3; i++)
        {
            var roll = world.Instantiate(Prefabs.PaperRoll);
            roll.Transform.Position = KeeperStart + new Vector3(1.5f, 0f, 0.5f * i);
            demo.Rolls.Add(roll.GetComponent<Prop>()!);
        }
    }

    /// <summary>Starts the figures, hands the customers to the keeper and loads its stack.</summary>
    internal sealed class FiguresDemo : Behaviour
    {
        public BaseEmployee Keeper = null!;
        public readonly List<TrailingCustomer> Customers = new();
        public readonly List<Prop> Rolls = new();

        /// <summary>
        /// Build fills the fields after AddComponent returns, so this relies on Start running later
        /// than that.
        /// </summary>
        protected override void Start()
        {
            // Keep this order: the keeper is initialised before it gets followers and props, and
            // each customer before it is reserved a place.
            Keeper.Init();
            foreach (var c in Customers)
            {
                c.Init();
                Keeper.ReserveFollowPosition(c, false);
            }

            Keeper.SetCapacityVisualEnabled(true);
            foreach (var r in Rolls)
                Keeper.PropHolder!.AddProp(r);
        }
    }

    /// <summary>Walks the keeper to the ground point under the last press.</summary>
    internal sealed class ClickToWalk : Behaviour
    {
        public BaseEmployee Keeper = null!;
        public bool HasTarget;
        public bool Arrived;
        public Vector3 Target;

        protected override void Update()
        {
            var input = World.Input;
            if (input.PointerPressedThisFrame && Camera.MainOf(World) is { } cam)
            {
                var (origin, dir) = cam.ScreenPointToRay(input.PointerPosition);
                // A level ray would divide by almost zero, and a rising one would meet the ground
                // behind the camera. Such a press is ignored and the earlier target stays.
                if (dir.Y < -1e-4f)
                {
                    // Solves origin.Y + dir.Y * t = 0 for the ground at Y 0: from a height of 30
                    // with dir.Y at -0.8, t is 37.5.
                    Target = origin + dir * (-origin.Y / dir.Y);
                    HasTarget = true;
                }
            }

            // Runs each frame once a target exists, and after the press is handled, so Arrived
            // already refers to the new target in the frame of a press.
            if (HasTarget)
                Arrived = Keeper.MoveAndCheckDist(Target, 0.1f);
        }
    }

    /// <summary>A customer that only follows: it walks to its follow point every frame.</summary>
    internal sealed class TrailingCustomer : Character, IFollower
    {
        public int followPositionIndex { get; set; }
        public BaseEmployee? followedEmployee { get; set; }
        public ThemeParkToy targetToyClass { get; set; }

        public void SetupTargetToy(bool sendHalfFullToys) => targetToyClass = ThemeParkToy.FerrisWheel;

        /// <summary>
        /// Matches only the ride class last stored by SetupTargetToy; the index plays no part.
        /// </summary>
        public bool NotifyOnThemeParkToy(IThemeParkRide ride, int index) => ride.ToyClass == targetToyClass;

        protected override void Update()
        {
            // The follow point is looked up anew each frame because it can move with the keeper.
            // Without an employee to follow, the customer is given no movement.
            if (followedEmployee != null)
                MoveAndCheckDist(followedEmployee.GetFollowTransform(followPositionIndex).Position, 0.05f);
        }
    }
}
