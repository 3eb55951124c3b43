/*
 * Steps the registered animators that are live by the world's delta time, once per tick. For
 * creates the system and enters it in the frame order in one go, while Add and Remove keep the
 * list that Tick walks.
 */
namespace Orvane.Engine;

/// <summary>Steps the enabled animators of one world after its tweens.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _scratch = new();

    private AnimatorSystem(World world) => _world = world;

    public static AnimatorSystem For(World world) => world.Service(static w =>
    {
        var made = new AnimatorSystem(w);
        w.AddFrameSystem(FrameOrder.Animators, made);
        return made;
    });

    public void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
            _animators.Add(animator);
    }

    public void Remove(Animator animator) => _animators.Remove(animator);

    public void Tick()
    {
        var dt = _world.Time.DeltaTime;
        _scratch.Clear();
        // Walking a copy lets an animator's event add or remove animators without breaking the
        // loop; one added now waits for the next tick.
        _scratch.AddRange(_animators);
        foreach (var a in _scratch)
        {
            // One switched off by an earlier animator's event waits.
            if (!a.IsActiveAndEnabled || a.IsDestroyed)
                continue;
            try
            {
                a.Advance(dt);
            }
            catch (Exception e)
            {
                // A throw from one animator is logged, and the rest still step.
                _world.Log.Exception(e, a.ToString());
            }
        }

        _scratch.Clear();
    }
}
