/*
 * Gives each tween test its own world, captured log and target object, so that time moves only
 * when the test calls Step and tests share no state.
 */
namespace Orvane.Engine.Tests.Tweening;

/// <summary>A world on a manual clock with one object to tween.</summary>
internal sealed class TweenFixture
{
    public TweenFixture()
    {
        Logs = new CaptureLogSink();
        World = new World(new WorldOptions { LogSink = Logs, Seed = 7 });
        Object = new GameObject(World, "target");
    }

    public World World { get; }
    public CaptureLogSink Logs { get; }
    public GameObject Object { get; }
    public Transform Transform => Object.Transform;
    public Tweens Tweens => Tweens.For(World);

    /// <summary>
    /// The same dt is used for each frame, so Step(0.1f, 2) is two updates, not one update of 0.2
    /// seconds.
    /// </summary>
    public void Step(float dt, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(dt);
    }
}
