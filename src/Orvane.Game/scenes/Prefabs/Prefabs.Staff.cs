namespace Orvane;

public static partial class Prefabs
{
    public const float GuideSpeed = 4.5f;
    public const float StaffBurstHeight = 1.2f;

    /// <summary>Levels a staff member can show: its set-up at level 0, 1 and 2, and two level-ups.</summary>
    public const int StaffLevels = 3;

    public static readonly Color StaffBadgeGold = Color.FromHex(0xFFC83D);
    public static readonly Color StaffVestStripe = Color.FromHex(0xF5F5F5);

    /// <summary>A guide in its orange cap, walking at the guides' speed, its level looks built (none shown yet).</summary>
    public static Guide BuildGuide(World world, string name, int startCapacity, IReadOnlyList<GameObject>? levelMarks = null)
    {
        var guide = BuildWalker<Guide>(world, name, GuideLook, 0);
        guide.startCapacity = startCapacity;
        guide.GetComponent<NavMeshAgent>()!.Speed = GuideSpeed;
        AddStaffLevelLooks(guide, GuideLook.Cap ?? GuideLook.Shirt, levelMarks);
        return guide;
    }

    /// <summary>
    /// The looks a staff member's level feedbacks switch on: level 1 puts on a vest in <paramref name="accent"/>,
    /// level 2 adds a gold badge and a wide hat; every set-up and level-up bursts particles, and a level-up punches
    /// the figure's scale and sounds. <paramref name="levelMarks"/>[i] (the room's sign) lights from level i + 1.
    /// </summary>
    public static void AddStaffLevelLooks(StaffBase staff, Color accent, IReadOnlyList<GameObject>? levelMarks = null)
    {
        var world = staff.World;
        var rig = staff.GetComponent<FigureRig>()!;
        var body = rig.Body!;
        var head = rig.Head!;
        var figure = body.Parent!;
        var dark = Color.Lerp(accent, Color.Black, 0.35f);

        var vest = Child(body.GameObject, "Vest", Vector3.Zero);
        Part(world, vest, "Front", new Vector3(0f, 0.36f, 0.16f), new Vector3(0.52f, 0.46f, 0.04f), accent, PrimitiveShape.Box);
        Part(world, vest, "Back", new Vector3(0f, 0.36f, -0.16f), new Vector3(0.52f, 0.46f, 0.04f), accent, PrimitiveShape.Box);
        Part(world, vest, "StripeFront", new Vector3(0f, 0.26f, 0.185f), new Vector3(0.52f, 0.06f, 0.02f), StaffVestStripe, PrimitiveShape.Box);
        Part(world, vest, "StripeBack", new Vector3(0f, 0.26f, -0.185f), new Vector3(0.52f, 0.06f, 0.02f), StaffVestStripe, PrimitiveShape.Box);
        vest.SetActive(false);

        var badge = Child(body.GameObject, "Badge", new Vector3(-0.13f, 0.48f, 0.19f));
        Part(world, badge, "Star", Vector3.Zero, new Vector3(0.11f, 0.11f, 0.03f), StaffBadgeGold, PrimitiveShape.Cylinder);
        badge.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        badge.SetActive(false);

        var hat = Child(head.GameObject, "Hat", new Vector3(0f, 0.36f, 0f));
        Part(world, hat, "HatBrim", Vector3.Zero, new Vector3(0.62f, 0.03f, 0.62f), dark, PrimitiveShape.Cylinder);
        Part(world, hat, "HatCrown", new Vector3(0f, 0.08f, 0f), new Vector3(0.4f, 0.16f, 0.4f), accent, PrimitiveShape.Cylinder);
        Part(world, hat, "HatBand", new Vector3(0f, 0.03f, 0f), new Vector3(0.41f, 0.04f, 0.41f), StaffBadgeGold, PrimitiveShape.Cylinder);
        hat.SetActive(false);

        var burstObject = Child(staff.GameObject, "LevelBurst", new Vector3(0f, StaffBurstHeight, 0f));
        var burst = burstObject.AddComponent<ParticleSystem>();
        burst.Burst = 28;
        burst.MaxParticles = 40;
        burst.Shape = ParticleEmitShape.Sphere;
        burst.ShapeRadius = 0.3f;
        burst.StartSpeed = 2.6f;
        burst.StartLifetime = 0.9f;
        burst.StartSize = 0.16f;
        burst.GravityModifier = 0.35f;
        burst.StartColor = StaffBadgeGold;
        burst.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        burst.Seed = staff.Name.Length + 7;

        var looks = new GameObject[StaffLevels][];
        looks[0] = Array.Empty<GameObject>();
        looks[1] = new[] { vest };
        looks[2] = new[] { vest, badge, hat };

        var feedbacks = Child(staff.GameObject, "LevelFeedbacks", Vector3.Zero);
        staff.initialFeedbackPlayers = new FeedbackPlayer[StaffLevels];
        staff.levelUpFeedbackPlayers = new FeedbackPlayer[StaffLevels - 1];
        for (var level = 0; level < StaffLevels; level++)
        {
            var player = Child(feedbacks, "Initial" + level, Vector3.Zero).AddComponent<FeedbackPlayer>();
            ShowLevel(player, level, looks, levelMarks);
            player.Add(new ParticleStep(burst));
            staff.initialFeedbackPlayers[level] = player;
        }

        for (var level = 0; level < StaffLevels - 1; level++)
        {
            // Each level-up shows the whole look of the new level: the set-up it replaces may be put back first.
            var player = Child(feedbacks, "LevelUp" + level, Vector3.Zero).AddComponent<FeedbackPlayer>();
            ShowLevel(player, level + 1, looks, levelMarks);
            player.Add(new ParticleStep(burst));
            player.Add(new ScalePunchStep(figure) { PeakScale = new Vector3(1.25f), Length = 0.35f });
            player.Add(new SoundStep(SoundLibrary.LevelUp) { WaitForClip = false });
            player.Add(new HapticStep { Length = 0.1f });
            staff.levelUpFeedbackPlayers[level] = player;
        }
    }

    private static void ShowLevel(FeedbackPlayer player, int level, GameObject[][] looks, IReadOnlyList<GameObject>? levelMarks)
    {
        foreach (var look in looks[level])
            player.Add(new ActivationStep(look, true));
        if (levelMarks == null)
            return;
        for (var i = 0; i < level && i < levelMarks.Count; i++)
            player.Add(new ActivationStep(levelMarks[i], true));
    }
}
