/*
 * Assembles the low-poly people of the park from boxes, spheres and cylinders, coloured by a
 * FigureLook. BuildWalker makes a root object, has BuildFigureBody hang the body on it, then adds
 * the character component, its prop stack and, for employees, a broom and a ring. BuildFigureBody
 * also puts an Animator with a fresh FigureController on the object it is given and returns a
 * FigureRig pointing at the six moving pivots. BuildCustomer calls it directly, once per look, and
 * then swaps in one shared animator. Limb and Child do the repeated parenting.
 */
namespace Orvane;

public static partial class Prefabs
{
    /// <summary>
    /// Stays above the looks: static fields initialise in textual order within a file, and
    /// GuideLook, CleanerLook and DelivererLook read this colour while they are being built.
    /// </summary>
    public static readonly Color FigureTrousers = Color.FromHex(0x37474F);
    public static readonly Color FigureShoes = Color.FromHex(0x212121);
    public static readonly Color FigureEyes = Color.FromHex(0x1B1B1B);

    /// <summary>
    /// Colours go in the order shirt, trousers, skin, hair, cap. BuildFigureBody draws a cap
    /// instead of hair, so the hair colour of these four capped looks does not show on the body it
    /// builds.
    /// </summary>
    public static readonly FigureLook KeeperLook = new(Color.FromHex(0x43A047), Color.FromHex(0x263238), Color.FromHex(0xF1C7A5), Color.FromHex(0x5D4037), Color.FromHex(0x2E7D32));
    public static readonly FigureLook GuideLook = new(Color.FromHex(0xFFE0B2), FigureTrousers, Color.FromHex(0xC68E6A), Color.FromHex(0x3E2723), Color.FromHex(0xFB8C00));
    public static readonly FigureLook CleanerLook = new(Color.FromHex(0xB2DFDB), FigureTrousers, Color.FromHex(0xF1C7A5), Color.FromHex(0x4E342E), Color.FromHex(0x26A69A));
    public static readonly FigureLook DelivererLook = new(Color.FromHex(0xD1C4E9), FigureTrousers, Color.FromHex(0x8D5A3B), Color.FromHex(0x212121), Color.FromHex(0x7E57C2));

    /// <summary>
    /// CustomerLookOf wraps its index over this array. Variant 5, for example, gives looks 0 to 3
    /// the shirts 5, 0, 1 and 2, so the four looks of one customer never share a shirt.
    /// </summary>
    public static readonly Color[] CustomerShirts =
    {
        Color.FromHex(0xE57373), Color.FromHex(0x64B5F6), Color.FromHex(0xFFD54F),
        Color.FromHex(0x81C784), Color.FromHex(0xBA68C8), Color.FromHex(0xFF8A65),
    };

    public static readonly Color[] CustomerSkins = { Color.FromHex(0xF1C7A5), Color.FromHex(0xC68E6A), Color.FromHex(0x8D5A3B) };

    /// <summary>Shoulder-to-shoulder, the figures stand 1.7 high; the carried stack starts in front of the chest.</summary>
    public const float FigureHeight = 1.7f;

    /// <summary>
    /// Measured from the figure's root. The torso box spans heights 0.89 to 1.39 with its front at
    /// z 0.15, so the stack starts at chest level, 0.27 clear of the shirt.
    /// </summary>
    public static readonly Vector3 StackStartLocal = new(0f, 1.05f, 0.42f);
    /// <summary>
    /// Lies 0.9 above FigureHeight, which leaves room over the cap.
    /// </summary>
    public static readonly Vector3 RingLocal = new(0f, 2.6f, 0f);

    /// <summary>
    /// The shirt changes with every index and the skin after each full round of six: index 7 gives
    /// shirt 1 and skin 1, and index 18 is the same as index 0. A negative index throws, because
    /// the remainder stays negative.
    /// </summary>
    public static FigureLook CustomerLook(int index) =>
        new(CustomerShirts[index % CustomerShirts.Length], FigureTrousers, CustomerSkins[index / CustomerShirts.Length % CustomerSkins.Length], Color.FromHex(0x4E342E));

    /// <summary>
    /// The states and flags every figure's animator has: idles, sitting, riding, throwing, two special idles, and a
    /// sweeping layer (1) driven by "Sweeping" and its weight.
    /// </summary>
    public static AnimatorController FigureController()
    {
        // A new controller and new clips per call, so the release event BuildCustomer adds to its
        // throw clip does not reach other figures.
        var c = new AnimatorController("Figure");
        c.AddBool(Constants.AnimatorVariables.IS_RUNNING)
            .AddBool(Constants.AnimatorVariables.IS_CARRYING)
            .AddBool(Constants.AnimatorVariables.IS_SWEEPING);
        var layer = c.BaseLayer;
        layer.AddState(Constants.Animations.IDLE, 2f, true);
        layer.AddState(Constants.Animations.SIT_IDLE, 2f, true);
        layer.AddState(Orvane.Customer.RollerCoasterState, 1.5f, true);
        // BuildCustomer finds this clip by the same constant and sets its release event at 0.45 s,
        // half-way through. A clip shorter than that would end before the ball is let go.
        layer.AddState(Constants.Animations.THROW, new AnimationClip(Constants.Animations.THROW, 0.9f, false));
        // State names carry the array index, so the order of SPECIAL_IDLE_CLIPS decides which clip
        // a numbered special idle plays.
        for (var i = 0; i < Constants.Animations.SPECIAL_IDLE_CLIPS.Length; i++)
            layer.AddState(Orvane.Customer.SpecialIdlePrefix + i, new AnimationClip(Constants.Animations.SPECIAL_IDLE_CLIPS[i], 2.5f, false));
        layer.SetDefaultState(Constants.Animations.IDLE);
        c.AddLayer("Sweeping").AddState("Sweep", 1f, true);
        return c;
    }

    /// <summary>
    /// A walking figure on a new root: navigation agent (unless <paramref name="navigates"/> is false), animator, body
    /// rig, the character component with its prop stack, and for employees a hidden broom and a capacity ring above the head.
    /// </summary>
    public static T BuildWalker<T>(World world, string name, FigureLook look, int propCapacity, bool navigates = true)
        where T : Character, new()
    {
        // The root carries the agent, animator, rig and character together, while the stack, broom
        // and ring are children that move with it.
        var root = new GameObject(world, name);
        if (navigates)
            root.AddComponent<NavMeshAgent>().Radius = 0.35f;
        // This call also adds the Animator, so it has to come before the character takes
        // rig.Animator.
        var rig = BuildFigureBody(root, look);
        var character = root.AddComponent<T>();
        character.CharacterAnimator = rig.Animator;

        var stack = new GameObject(world, "PropStack");
        stack.Transform.SetParent(root.Transform, false);
        stack.Transform.LocalPosition = StackStartLocal;
        var carrier = stack.AddComponent<ItemCarrier>();
        // A capacity of 0, as BuildCleaner passes, still builds the stack object, so PropHolder is
        // set for every walker.
        carrier.capacity = propCapacity;
        carrier.StackStartPos = stack.Transform;
        character.PropHolder = carrier;

        // Decided by the type of T, not by a parameter: a character that is not a BaseEmployee
        // gets neither broom nor ring.
        if (character is BaseEmployee employee)
        {
            employee.broom = BuildBroom(root);
            var ring = world.Instantiate(ProgressRing, root.Transform);
            ring.Transform.LocalPosition = RingLocal;
            ring.Transform.LocalScale = new Vector3(0.75f);
            employee.radialProgress = ring.GetComponent<RadialProgress>();
        }

        return character;
    }

    /// <summary>The hips' height above a standing figure's feet: the body and the legs hang from it.</summary>
    public const float HipHeight = 0.78f;

    /// <summary>The hips' height above a seated figure's root, where its thighs lie level.</summary>
    public const float SeatedHipHeight = HipHeight - FigurePoser.SitDrop;

    /// <summary>Body, head, arms and legs as pivots (neck, shoulders, hips) over primitive parts, with a rig that names them.</summary>
    public static FigureRig BuildFigureBody(GameObject root, FigureLook look)
    {
        // Body, head and limbs are siblings under this object. Turning Body therefore moves just
        // the hips and torso, and a pose that leans the figure has to move the head and arms as
        // well.
        var visual = Child(root, "Figure", Vector3.Zero);

        var body = Child(visual, "Body", new Vector3(0f, HipHeight, 0f));
        Part(root.World, body, "Hips", new Vector3(0f, 0.04f, 0f), new Vector3(0.46f, 0.2f, 0.28f), look.Trousers, PrimitiveShape.Box);
        Part(root.World, body, "Torso", new Vector3(0f, 0.36f, 0f), new Vector3(0.5f, 0.5f, 0.3f), look.Shirt, PrimitiveShape.Box);

        // The neck height here and the shoulder height of 1.3 are fixed numbers. Changing
        // HipHeight shifts the body and legs only, so these must be adjusted with it.
        var head = Child(visual, "Head", new Vector3(0f, 1.36f, 0f));
        Part(root.World, head, "Neck", new Vector3(0f, 0.03f, 0f), new Vector3(0.14f, 0.08f, 0.14f), look.Skin, PrimitiveShape.Cylinder);
        Part(root.World, head, "Face", new Vector3(0f, 0.22f, 0f), new Vector3(0.34f, 0.34f, 0.32f), look.Skin, PrimitiveShape.Sphere);
        // The eyes, brim and shoes all lie towards positive z, which makes that the figure's
        // front.
        Part(root.World, head, "EyeL", new Vector3(-0.07f, 0.25f, 0.155f), new Vector3(0.05f, 0.06f, 0.02f), FigureEyes, PrimitiveShape.Box);
        Part(root.World, head, "EyeR", new Vector3(0.07f, 0.25f, 0.155f), new Vector3(0.05f, 0.06f, 0.02f), FigureEyes, PrimitiveShape.Box);
        if (look.Cap is { } cap)
        {
            Part(root.World, head, "Cap", new Vector3(0f, 0.35f, 0f), new Vector3(0.36f, 0.14f, 0.36f), cap, PrimitiveShape.Cylinder);
            Part(root.World, head, "Brim", new Vector3(0f, 0.3f, 0.17f), new Vector3(0.3f, 0.03f, 0.18f), cap, PrimitiveShape.Box);
        }
        else
        {
            Part(root.World, head, "Hair", new Vector3(0f, 0.3f, -0.02f), new Vector3(0.35f, 0.2f, 0.33f), look.Hair, PrimitiveShape.Sphere);
        }

        // At 0.32 from the middle, a sleeve 0.13 wide has its inner side at 0.255, just outside
        // the torso's 0.25, so a hanging arm does not cut into the shirt.
        var leftArm = Limb(visual, "LeftArm", new Vector3(-0.32f, 1.3f, 0f), look.Shirt, look.Skin, 0.5f);
        var rightArm = Limb(visual, "RightArm", new Vector3(0.32f, 1.3f, 0f), look.Shirt, look.Skin, 0.5f);
        var leftLeg = Limb(visual, "LeftLeg", new Vector3(-0.12f, HipHeight, 0f), look.Trousers, FigureShoes, 0.7f);
        var rightLeg = Limb(visual, "RightLeg", new Vector3(0.12f, HipHeight, 0f), look.Trousers, FigureShoes, 0.7f);

        // For a customer's look this animator is switched off by BuildCustomer, which then points
        // the rig at the one on the customer's root.
        var animator = root.AddComponent<Animator>();
        animator.Controller = FigureController();
        var rig = root.AddComponent<FigureRig>();
        rig.Animator = animator;
        rig.Body = body.Transform;
        rig.Head = head.Transform;
        rig.LeftArm = leftArm.Transform;
        rig.RightArm = rightArm.Transform;
        rig.LeftLeg = leftLeg.Transform;
        rig.RightLeg = rightLeg.Transform;
        return rig;
    }

    // A limb hangs from its pivot: the sleeve or trouser leg, then a hand or a shoe at its end.
    private static GameObject Limb(GameObject parent, string name, Vector3 pivot, Color color, Color end, float length)
    {
        var limb = Child(parent, name, pivot);
        var world = parent.World;
        // The length tells legs from arms: 0.7 gives the wide segment and a shoe, 0.5 the narrow
        // one and a hand. A new limb length must fall on the right side of 0.6.
        var width = length > 0.6f ? 0.17f : 0.13f;
        // Centred half a length below the pivot, so a 0.7 leg reaches from 0 down to -0.7 and
        // swings from its top end.
        Part(world, limb, "Segment", new Vector3(0f, -length / 2f, 0f), new Vector3(width, length, width), color, PrimitiveShape.Box);
        if (length > 0.6f)
            Part(world, limb, "Shoe", new Vector3(0f, -length + 0.04f, 0.05f), new Vector3(0.18f, 0.09f, 0.28f), end, PrimitiveShape.Box);
        else
            Part(world, limb, "Hand", new Vector3(0f, -length - 0.05f, 0f), new Vector3(0.13f), end, PrimitiveShape.Sphere);
        return limb;
    }

    private static GameObject BuildBroom(GameObject root)
    {
        var broom = Child(root, "Broom", new Vector3(0.42f, 0.75f, 0.35f));
        // The handle is centred on this pivot, so the tilt turns the broom about its middle and
        // carries the bristles along.
        broom.Transform.LocalEulerAngles = new Vector3(35f, 0f, 0f);
        Part(root.World, broom, "Handle", Vector3.Zero, new Vector3(0.05f, 1.3f, 0.05f), Color.FromHex(0x8D6E63), PrimitiveShape.Cylinder);
        Part(root.World, broom, "Bristles", new Vector3(0f, -0.68f, 0f), new Vector3(0.36f, 0.14f, 0.12f), Color.FromHex(0xFFCA28), PrimitiveShape.Box);
        // Stays hidden until something activates the object through employee.broom.
        broom.SetActive(false);
        return broom;
    }

    /// <summary>
    /// The new object joins its parent's world, and its position is measured from the parent.
    /// BuildDeliverer also uses this for a plain holder of state components.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
