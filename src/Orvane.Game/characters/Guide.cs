using System.Collections;

namespace Orvane;

/// <summary>
/// A staff member who does the keeper's leading at a reception: waits in the reception's line of guides until every
/// follow point holds a customer, walks the group to the nearest ride of each kind it wants, and walks back.
/// </summary>
public sealed class Guide : StaffBase
{
    public const float SpotThreshold = 1f;
    public const float RideThreshold = 0.2f;

    public Reception reception = null!;

    // An ordered set: filled in follower order, and between two fills it only loses members.
    private readonly List<ThemeParkToy> _targetToyTypes = new();
    private BasicThemeParkUnit? _currentTargetToy;
    private Routine? _routine;

    /// <summary>The ride the guide is leading its group to.</summary>
    public BasicThemeParkUnit? CurrentTargetToy => _currentTargetToy;

    /// <summary>The kinds the current group wants and has not been brought to yet, in the order they were added.</summary>
    public IReadOnlyList<ThemeParkToy> TargetToyTypes => _targetToyTypes;

    /// <summary>Whether the guide is out with a group.</summary>
    public bool IsLeading { get; private set; }

    /// <summary>Once per guide: the room's later calls do nothing.</summary>
    public override void Initialize(int level)
    {
        if (!Initialized)
            base.Initialize(level);
    }

    public override void StartGame()
    {
        base.StartGame();
        // One routine per guide, however often play is started.
        if (_routine is { IsRunning: true })
            return;
        _routine = StartRoutine(GuideRoutine());
    }

    /// <summary>Of the nearest available rides of each wanted kind, the nearest top-down; at a tie the earlier kind.</summary>
    public void SetTargetToy()
    {
        _currentTargetToy = null;
        if (_targetToyTypes.Count == 0)
            return;
        var controller = GameController.Instance;
        if (controller == null || !controller.AreaController.AreaMap.TryGetValue(Area.AreaType.ThemePark, out var area) || area is not ThemeParkArea rides)
            return;
        var position = Transform.Position;
        var best = float.PositiveInfinity;
        foreach (var kind in _targetToyTypes)
        {
            var ride = rides.GetClosestToy(kind, position);
            if (ride == null)
                continue;
            var d = General.GetTopDownDistance(position, ride.Transform.Position);
            if (d < best)
            {
                best = d;
                _currentTargetToy = ride;
            }
        }
    }

    /// <summary>Diagnostic: the target ride's name, or "No target".</summary>
    public void logTarget() => World.Log.Info(_currentTargetToy != null ? _currentTargetToy.Name : "No target");

    /// <summary>Spot, wait for a full group, lead it ride by ride, and back again; every pass gives up at least one frame.</summary>
    public IEnumerator GuideRoutine()
    {
        while (true)
        {
            while (!MoveAndCheckDist(reception.GetGuidePos(this), SpotThreshold))
                yield return null;

            if (IsAvailableForFollow())
            {
                reception.AddGuideToTheQueue(this);
                while (IsAvailableForFollow())
                {
                    yield return null;
                    // The spot moves up as the guides ahead leave with their groups.
                    MoveAndCheckDist(reception.GetGuidePos(this), SpotThreshold);
                }
            }
            else
            {
                // Still full: a wanted kind had no open ride. Listed, the guide would hold up the reception's hand-over
                // to the guides behind it, so it waits beside the line with its group and chooses again.
                yield return null;
            }

            _targetToyTypes.Clear();
            foreach (var follower in customers)
            {
                if (!_targetToyTypes.Contains(follower.targetToyClass))
                    _targetToyTypes.Add(follower.targetToyClass);
            }

            SetTargetToy();
            IsLeading = _currentTargetToy != null;
            while (_targetToyTypes.Count > 0 && _currentTargetToy != null)
            {
                var ride = _currentTargetToy;
                if (MoveAndCheckDist(ride.GuideTargetPoint, RideThreshold))
                {
                    NotifyOnThemeParkToy(ride);
                    _targetToyTypes.Remove(ride.ToyClass);
                    SetTargetToy();
                }

                yield return null;
            }

            IsLeading = false;
        }
    }
}
