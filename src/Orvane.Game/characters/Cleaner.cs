using System.Collections;

namespace Orvane;

/// <summary>
/// A staff member who keeps the carnival stalls usable: waits at home, walks to the nearest dirty stall, sweeps until
/// the stall says it is clean, and walks home. The stall measures the progress, at this cleaner's rate.
/// </summary>
public sealed class Cleaner : StaffBase
{
    public const float ArriveDistance = 0.2f;

    /// <summary>The objects it cleans; each carries an <see cref="ICleanable"/>.</summary>
    public GameObject[] targets = Array.Empty<GameObject>();

    private float _cleaningDuration;
    private ICleanable[] _cleanables = Array.Empty<ICleanable>();
    private Vector3 _startPos;
    private ICleanable? _target;
    private Routine? _routine;

    /// <summary>Seconds a full clean takes.</summary>
    public float CleaningDuration => _cleaningDuration;

    /// <summary>Home: where the cleaner stood when play started.</summary>
    public Vector3 StartPos => _startPos;

    /// <summary>The stall it walks to or sweeps, if any.</summary>
    public ICleanable? Target => _target;

    public void SetCleanDuration(float cleanDuration) => _cleaningDuration = cleanDuration;

    public override void StartGame()
    {
        base.StartGame();
        _startPos = Transform.Position;
        _cleanables = new ICleanable[targets.Length];
        for (var i = 0; i < targets.Length; i++)
            _cleanables[i] = targets[i].GetComponent<ICleanable>() ?? throw new InvalidOperationException($"{Name}: target '{targets[i].Name}' has nothing to clean.");

        // One routine per cleaner, however often play is started.
        if (_routine is { IsRunning: true })
            return;
        _routine = StartRoutine(CleaningRoutine());
    }

    /// <summary>Of the cleanables that need it, the nearest top-down to the cleaner; at a tie the later one.</summary>
    public ICleanable? ChooseTarget()
    {
        ICleanable? best = null;
        var bestDistance = 0f;
        var here = Transform.Position;
        foreach (var c in _cleanables)
        {
            if (c.IsClean)
                continue;
            var d = General.GetTopDownDistance(here, c.SceneObject.Transform.Position);
            if (best == null || !(bestDistance < d))
            {
                best = c;
                bestDistance = d;
            }
        }

        return best;
    }

    private IEnumerator CleaningRoutine()
    {
        while (true)
        {
            _target = null;
            while (true)
            {
                MoveAndCheckDist(_startPos, ArriveDistance);
                yield return null;
                _target = ChooseTarget();
                if (_target != null)
                    break;
            }

            // On its way and while sweeping it looks at no other stall, and only checks its own once it has arrived.
            while (!MoveAndCheckDist(_target.CleanPos, ArriveDistance))
                yield return null;
            _target.GetCleanedByEmployee(this);
            SweepFloor();
            while (!_target.IsClean)
                yield return null;
            StopSweeping();
        }
    }
}
