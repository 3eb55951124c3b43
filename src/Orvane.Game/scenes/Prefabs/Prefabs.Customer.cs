namespace Orvane;

public static partial class Prefabs
{
    /// <summary>How many looks each customer carries; the spawner shows one of them per visit.</summary>
    public const int CustomerLookCount = 4;

    /// <summary>When, into the 0.9 s "Throw" clip, the ball leaves the hand: the release of the arm swing.</summary>
    public const float ThrowReleaseTime = 0.45f;

    public static readonly Vector3 CustomerHandLocal = new(0.32f, 1.25f, 0.18f);

    /// <summary>
    /// A visitor: navigation agent, one animator (the figure states, with the throw's release event), looks that differ
    /// in shirt, skin and hair, each a figure body posed by that animator, a hand point, and the six visit states on
    /// a linear machine.
    /// </summary>
    public static readonly Prefab Customer = new("Customer", BuildCustomer);

    private static readonly Color[] CustomerHair = { Color.FromHex(0x4E342E), Color.FromHex(0x212121), Color.FromHex(0xA1887F) };

    /// <summary>The look <paramref name="look"/> of a template: every shirt turns up, skins and hair cycle against it.</summary>
    public static FigureLook CustomerLookOf(int look, int variant) =>
        new(CustomerShirts[(look + variant) % CustomerShirts.Length], FigureTrousers,
            CustomerSkins[(look + variant / 2) % CustomerSkins.Length], CustomerHair[(look * 2 + variant) % CustomerHair.Length]);

    private static GameObject BuildCustomer(World world)
    {
        var root = new GameObject(world, "Customer");
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f;
        var animator = root.AddComponent<Animator>();
        var controller = FigureController();
        controller.FindClip(Constants.Animations.THROW)!.AddEvent(ThrowReleaseTime, nameof(Orvane.Customer.OnThrowMoment));
        animator.Controller = controller;

        var customer = root.AddComponent<Customer>();
        customer.CharacterAnimator = animator;
        customer.navMeshAgent = agent;

        // Templates differ by their place in the world's object count, so a crowd mixes its colours.
        var variant = world.RootObjects.Count % 6;
        var looks = new GameObject[CustomerLookCount];
        for (var i = 0; i < looks.Length; i++)
        {
            var look = new GameObject(world, "Look_" + i);
            look.Transform.SetParent(root.Transform, false);
            var rig = BuildFigureBody(look, CustomerLookOf(i, variant));
            // One animator poses every look; the look's own stays off.
            rig.GetComponent<Animator>()!.Enabled = false;
            rig.Animator = animator;
            look.SetActive(i == 0);
            looks[i] = look;
        }

        customer.visualConfigurations = looks;
        var hand = new GameObject(world, "RightHandThrowPoint");
        hand.Transform.SetParent(root.Transform, false);
        hand.Transform.LocalPosition = CustomerHandLocal;
        customer.rightHandThrowPoint = hand.Transform;

        var entering = root.AddComponent<CSEntering>();
        var following = root.AddComponent<CSFollowing>();
        var waiting = root.AddComponent<CSWaitingToy>();
        var carnival = root.AddComponent<CSGoingToCarnivalGame>();
        var toilet = root.AddComponent<CSToilet>();
        var exiting = root.AddComponent<CSExiting>();
        entering.customer = following.customer = waiting.customer = carnival.customer = toilet.customer = exiting.customer = customer;
        var machine = root.AddComponent<LinearStateMachine>();
        machine.states = new State[] { entering, following, waiting, carnival, toilet, exiting };
        customer.stateMachine = machine;
        return root;
    }
}
