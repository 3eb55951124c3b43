namespace Orvane;

public static partial class Prefabs
{
    public const float StallWidth = 2.4f;
    public const float StallBallRadius = 0.12f;
    public const float StallCupRadius = 0.16f;
    public const float StallCupHeight = 0.32f;
    public const float StallCleaningPadSize = 2.0f;
    public const float StallShelfTop = 1.0f;

    // Stall-local points; the stall's origin is its floor centre, its front toward −z.
    public static readonly Vector3 StallStandPoint = new(0f, 0f, -2.3f);
    public static readonly Vector3 StallHitPoint = new(0f, 1.3f, 1.1f);
    public static readonly Vector3 StallCleaningPad = new(0f, 0f, -3.9f);
    public static readonly Vector3 StallProgressRing = new(0f, 2.2f, -2.5f);

    public static readonly Color StallCounterFront = Color.FromHex(0xE53935);
    public static readonly Color StallShelf = Color.FromHex(0x795548);
    public static readonly Color StallBall = Color.FromHex(0xFFEB3B);
    public static readonly Color StallCleaningRing = Color.FromHex(0x26A69A);

    private static readonly Color StallBack = Color.FromHex(0xFFF8E1);
    private static readonly Color StallPost = Color.FromHex(0xECEFF1);

    /// <summary>
    /// A ball-throw stall: white counter with a red front, posts, a roof striped in <paramref name="stripe"/> and white,
    /// a brown back shelf with six cups in a 3-2-1 pyramid, three balls on the counter, and its cleaning pad with a
    /// progress ring, closed until the stall is played.
    /// </summary>
    public static ThrowGroup BuildThrowStall(World world, Transform parent, string name, Vector3 localPosition, Color stripe)
    {
        var go = Shapes.Group(world, parent, name, localPosition);
        var t = go.Transform;
        var stall = go.AddComponent<ThrowGroup>();
        var half = StallWidth / 2f;

        Shapes.Box(world, t, "Counter", new Vector3(0f, 0.5f, -1.6f), new Vector3(StallWidth, 1.0f, 0.6f), ParkPalette.White);
        Shapes.Box(world, t, "CounterFront", new Vector3(0f, 0.45f, -1.92f), new Vector3(StallWidth + 0.02f, 0.7f, 0.04f), StallCounterFront);
        foreach (var (px, pz) in new[] { (-half + 0.05f, -1.9f), (half - 0.05f, -1.9f), (-half + 0.05f, 1.95f), (half - 0.05f, 1.95f) })
            Shapes.Box(world, t, $"Post{px:0.0}_{pz:0.0}", new Vector3(px, 1.35f, pz), new Vector3(0.1f, 2.7f, 0.1f), StallPost);
        Shapes.Box(world, t, "Back", new Vector3(0f, 1.35f, 2.0f), new Vector3(StallWidth, 2.7f, 0.1f), StallBack).AddComponent<BoxCollider>();
        var shelf = Shapes.Box(world, t, "Shelf", new Vector3(0f, StallShelfTop / 2f, 1.6f), new Vector3(StallWidth - 0.2f, StallShelfTop, 0.6f), StallShelf);
        shelf.AddComponent<BoxCollider>();

        // An awning over the counter only, so the park camera, looking down from the south, sees the cups under it;
        // the back wall carries a striped band to match.
        var roof = Shapes.Group(world, t, "Roof", new Vector3(0f, 2.75f, -1.25f));
        var band = Shapes.Group(world, t, "Band", new Vector3(0f, 2.55f, 1.93f));
        const int stripes = 6;
        var w = (StallWidth + 0.3f) / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var x = -(StallWidth + 0.3f) / 2f + w * (i + 0.5f);
            var color = i % 2 == 0 ? stripe : ParkPalette.White;
            Shapes.Box(world, roof.Transform, "Stripe" + i, new Vector3(x, 0f, 0f), new Vector3(w, 0.1f, 2.3f), color, new Vector3(-12f, 0f, 0f));
            Shapes.Box(world, band.Transform, "Stripe" + i, new Vector3(x * StallWidth / (StallWidth + 0.3f), 0f, 0f), new Vector3(w * StallWidth / (StallWidth + 0.3f), 0.3f, 0.04f), color);
        }

        SightBlocks.Add(go);

        // Cups: bodies in their rest rotation, each look built upright under it; the top cup last, so it falls first.
        var rest = MathUtil.FromEuler(ThrowGroup.CupRestEuler);
        var upright = Quaternion.Inverse(rest);
        var cupsGroup = Shapes.Group(world, t, "Cups", new Vector3(0f, StallShelfTop, 1.55f));
        var cups = new List<Rigidbody>(6);
        var spacing = StallCupRadius * 2f + 0.05f;
        for (var row = 0; row < 3; row++)
        {
            var count = 3 - row;
            for (var k = 0; k < count; k++)
            {
                var x = (k - (count - 1) / 2f) * spacing;
                var body = Shapes.Group(world, cupsGroup.Transform, $"Cup{cups.Count}", new Vector3(x, StallCupHeight * (row + 0.5f), 0f));
                body.Transform.Rotation = rest;
                var look = Shapes.Group(world, body.Transform, "Upright");
                look.Transform.LocalRotation = upright;
                Shapes.Cylinder(world, look.Transform, "Cup", new Vector3(0f, -StallCupHeight / 2f, 0f), StallCupRadius, StallCupHeight, ParkPalette.White);
                Shapes.Cylinder(world, look.Transform, "Band", new Vector3(0f, 0.02f, 0f), StallCupRadius + 0.01f, 0.06f, stripe);
                var collider = body.AddComponent<SphereCollider>();
                collider.Radius = StallCupRadius - 0.02f;
                var rb = body.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                cups.Add(rb);
            }
        }

        // Balls rest on the counter; each look sits on its origin, so a ball dropped at floor height lies on the floor.
        var ballParent = Shapes.Group(world, t, "Balls", new Vector3(0f, StallShelfTop, -1.6f));
        var balls = new Transform[ThrowGroup.BallsPerStall];
        for (var i = 0; i < balls.Length; i++)
        {
            var ball = Shapes.Group(world, ballParent.Transform, "Ball" + i, new Vector3((i - 1) * 0.35f, 0f, 0f));
            Shapes.Sphere(world, ball.Transform, "Look", new Vector3(0f, StallBallRadius, 0f), StallBallRadius, StallBall);
            balls[i] = ball.Transform;
        }

        var hit = Shapes.Group(world, t, "BallHitPoint", StallHitPoint);
        var particles = hit.AddComponent<ParticleSystem>();
        particles.Burst = 14;
        particles.Duration = 0.3f;
        particles.StartLifetime = 0.5f;
        particles.StartSpeed = 2.5f;
        particles.StartSize = 0.09f;
        particles.StartColor = StallBall;
        particles.ConeAngle = 60f;
        particles.GravityModifier = 0.6f;
        var stand = Shapes.Group(world, t, "StandPoint", StallStandPoint);

        // The pad's holder stays active (it pops in with the stall); the pad itself opens only while the stall is dirty.
        var padHolder = Shapes.Group(world, t, "CleaningPad", StallCleaningPad);
        var field = BuildWalkInPad(world, padHolder.Transform, "Field", StallCleaningPadSize, out _, out _);
        var outline = field.outlineRect.GetComponent<Image>();
        if (outline != null)
            outline.Color = StallCleaningRing;
        var ring = world.Instantiate(ProgressRing, field.Transform);
        ring.Transform.Position = t.TransformPoint(StallProgressRing);
        ring.Transform.Rotation = MathUtil.FromEuler(new Vector3(55f, 0f, 0f));
        ring.Transform.LocalScale = new Vector3(0.9f);
        var progress = ring.GetComponent<RadialProgress>()!;
        progress.radialImageCanvas!.Enabled = true;
        progress.radialImage!.Color = StallCleaningRing;
        field.GameObject.SetActive(false);

        stall.cleanStatusImage = progress.radialImage;
        stall.cleaningArea = field;
        stall.hitParticle = particles;
        stall.ballHitPoint = hit.Transform;
        stall.standPoint = stand.Transform;
        stall.ballParent = ballParent.Transform;
        stall.balls = balls;
        stall.cups = cups.ToArray();
        return stall;
    }
}
