using Orvane;

/// <summary>
/// A figure that leads customers or works in the park: a capacity, a rope of follow points trailing behind it, the
/// current followers with their hand-over at a ride, a capacity ring, and sweeping.
/// </summary>
public class BaseEmployee : Character
{
    public const string FollowPointSuffix = "_FollowPos";
    public const float PullFactor = 0.25f;
    public const float TurnRate = 5f;

    public int startCapacity = 3;
    public GameObject? broom;
    public RadialProgress? radialProgress;
    public int currentCapacity;
    public bool isSweeping;
    public readonly List<IFollower> customers = new();

    private readonly List<Transform> _followingPositions = new();

    /// <summary>How many follow points exist: the largest capacity ever set.</summary>
    public int FollowPointCount => _followingPositions.Count;

    public override void Init()
    {
        base.Init();
        currentCapacity = startCapacity;
        SetUpFollowTransforms();
    }

    /// <summary>Creates the missing follow points at the world origin, at the scene root, numbered from 1.</summary>
    public void SetUpFollowTransforms()
    {
        while (_followingPositions.Count < currentCapacity)
        {
            var point = new GameObject(World, Name + FollowPointSuffix + (_followingPositions.Count + 1));
            _followingPositions.Add(point.Transform);
        }
    }

    /// <summary>A smaller capacity removes no follow point.</summary>
    public void SetCapacity(int newCapacity)
    {
        currentCapacity = newCapacity;
        SetUpFollowTransforms();
    }

    /// <summary>Room is counted against the follow points, not the capacity.</summary>
    public bool IsAvailableForFollow() => customers.Count < _followingPositions.Count;

    /// <summary>Takes a customer into the group; the first asks for a ride kind, later ones copy the first's.</summary>
    public void ReserveFollowPosition(IFollower customer, bool sendHalfFullToys)
    {
        customer.followPositionIndex = customers.Count;
        customers.Add(customer);
        customer.followedEmployee = this;
        radialProgress?.SetRatio((float)customers.Count / currentCapacity, true);
        if (customers.Count == 1)
            customers[0].SetupTargetToy(sendHalfFullToys);
        else
            customer.targetToyClass = customers[0].targetToyClass;
    }

    /// <summary>Lets the followers that want this ride's kind leave, numbering the leavers from 0; the rest close up.</summary>
    public virtual void NotifyOnThemeParkToy(IThemeParkRide ride)
    {
        var leavers = 0;
        var i = 0;
        while (i < customers.Count)
        {
            if (customers[i].NotifyOnThemeParkToy(ride, leavers))
            {
                customers.RemoveAt(i);
                leavers++;
            }
            else
            {
                i++;
            }
        }

        for (var k = 0; k < customers.Count; k++)
            customers[k].followPositionIndex = k;
    }

    public virtual Transform GetFollowTransform(int index) => _followingPositions[index];

    /// <summary>Shows or hides the ring, setting it at once to followers over capacity.</summary>
    public void SetCapacityVisualEnabled(bool isEnabled)
    {
        if (radialProgress == null)
            return;
        radialProgress.SetCanvasEnabled(isEnabled);
        radialProgress.SetRatio((float)customers.Count / currentCapacity, false);
    }

    public void SweepFloor() => SetSweeping(true);

    public void StopSweeping() => SetSweeping(false);

    /// <summary>Drags the follow points after a frame in which the employee moved: each point trails the one before.</summary>
    public override void Moved()
    {
        base.Moved();
        var turn = Math.Clamp(TurnRate * World.Time.DeltaTime, 0f, 1f);
        var leader = Transform;
        for (var i = 0; i < _followingPositions.Count; i++)
        {
            var point = _followingPositions[i];
            var old = point.Position;
            var l = leader.Position;
            var pulled = old + (new Vector3(l.X, old.Y, l.Z) - old) * PullFactor;
            var step = General.GetTopDownDirection(old, pulled);
            if (General.GetTopDownDistance(pulled, l) < Constants.Numbers.FOLLOW_DISTANCE)
                pulled = l + General.GetTopDownDirection(l, pulled) * Constants.Numbers.FOLLOW_DISTANCE;
            point.Position = pulled;
            if (step.Length() > 0.1f)
            {
                var forward = point.Forward;
                var facing = forward + (step - forward) * turn;
                if (facing.LengthSquared() > 1e-12f)
                    point.Forward = facing;
            }

            leader = point;
        }
    }

    private void SetSweeping(bool on)
    {
        if (CharacterAnimator != null)
        {
            CharacterAnimator.SetBool(Constants.AnimatorVariables.IS_SWEEPING, on);
            CharacterAnimator.SetLayerWeight(1, on ? 1f : 0f);
        }

        broom?.SetActive(on);
        isSweeping = on;
    }
}
