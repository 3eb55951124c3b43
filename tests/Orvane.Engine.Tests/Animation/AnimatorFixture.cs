/*
 * Builds a world with one animated object for the animator and poser tests. The constructor fills
 * a controller with parameters, two layers and a clip event, lets the caller extend it, and only
 * then attaches it to the animator. Tests move time with Step and read the results from Entries,
 * Events and Warnings.
 */
namespace Orvane.Engine.Tests.Animation;

/// <summary>A figure-like controller on one object, on a manual clock.</summary>
internal sealed class AnimatorFixture
{
    public AnimatorFixture(Action<AnimatorController>? extend = null)
    {
        Logs = new CaptureLogSink();
        World = new World(new WorldOptions { LogSink = Logs });
        Controller = new AnimatorController("figure")
            .AddBool("IsRunning")
            .AddBool("IsCarrying", true)
            .AddFloat("Variant", 0.5f)
            .AddInt("Level", 3)
            .AddBool("Sweeping");
        Throw = new AnimationClip("Throw", 1f, false).AddEvent(0.5f, nameof(Receiver.OnThrowMoment));
        // The first state added to a layer is its default, so a new fixture starts in Idle. One
        // counter is shared by these three states, which keeps their entries in a single ordered
        // list.
        Controller.BaseLayer.AddState("Idle", 2f, true).AddBehaviour(Entries);
        Controller.BaseLayer.AddState("Walk", 1f, true).AddBehaviour(Entries);
        Controller.BaseLayer.AddState("Throw", Throw).AddBehaviour(Entries);
        Controller.BaseLayer.AddState("SittingIdle", 1f, true);
        Controller.BaseLayer.AddState("SpecialIdle_0", new AnimationClip("ArmStretch", 3f, false));
        // This becomes layer 1, so a layer added through extend gets index 2.
        Controller.AddLayer("Sweep", 0.25f).AddState("Sweep", 1f, true);
        // Runs before the controller is assigned, so the animator starts with the added layers and
        // states in place.
        extend?.Invoke(Controller);

        Object = new GameObject(World, "figure");
        // Clip events call a method by name, so the receiver sits on the same object as the
        // animator.
        Events = Object.AddComponent<Receiver>();
        Animator = Object.AddComponent<Animator>();
        Animator.Controller = Controller;
    }

    public World World { get; }
    public CaptureLogSink Logs { get; }
    public AnimatorController Controller { get; }
    public AnimationClip Throw { get; }
    public GameObject Object { get; }
    public Animator Animator { get; }
    public Receiver Events { get; }
    public EntryCounter Entries { get; } = new();

    /// <summary>
    /// Evaluated again at each read, so it also shows warnings logged since the last look.
    /// </summary>
    public IEnumerable<string> Warnings => Logs.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Step(float dt, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(dt);
    }

    internal sealed class Receiver : Behaviour
    {
        public int Throws { get; private set; }
        public Action? OnThrow { get; set; }

        public void OnThrowMoment()
        {
            Throws++;
            // The count goes up first, so a callback that changes the state still leaves this
            // throw recorded.
            OnThrow?.Invoke();
        }
    }

    internal sealed class EntryCounter : AnimatorStateBehaviour
    {
        public List<(string State, float NormalizedTime, int Layer)> Entered { get; } = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Entered.Add((stateInfo.Name, stateInfo.NormalizedTime, layerIndex));
    }
}
