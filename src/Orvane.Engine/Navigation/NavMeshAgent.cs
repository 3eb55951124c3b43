using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Walks its object over the world's <see cref="NavMesh"/> toward a destination: at <see cref="Speed"/> along the path's
/// corners, once per frame after the per-frame callbacks, on scaled time, turning to face where it goes.
/// A disabled agent neither moves nor counts as on the mesh, and forgets its path.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private readonly NavMeshPath _path = new();
    private NavMesh? _mesh;
    private Vector3 _destination;
    private Vector3 _requested;
    private bool _hasRequest;
    private int _planVersion;
    private int _next;
    private float _remaining;
    private int _keptRoutes;
    private int _blocker = -1;

    private const int FullPlanEvery = 8;

    /// <summary>Walking speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second; 0 or less turns at once.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Kept for scenes that set it; agents walk at <see cref="Speed"/> from the first frame.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far (along the path) short of its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The figure's radius; the mesh is widened by <see cref="NavMesh.AgentRadius"/>.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Whether walking turns the object to face where it goes.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Where the current path ends (the mesh point nearest to the asked target). Setting it plans a path.</summary>
    public Vector3 Destination { get => _destination; set => SetDestination(value); }

    public bool HasPath { get; private set; }

    /// <summary>Paths are planned at once, so never pending.</summary>
    public bool PathPending => false;

    /// <summary>Movement of the last frame, per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Top-down distance left along the path; 0 without one.</summary>
    public float RemainingDistance => HasPath ? _remaining : 0f;

    /// <summary>The current path (its corners and status); read it, do not keep it.</summary>
    public NavMeshPath Path => _path;

    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>The corner the agent walks toward now.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.GetCorner(_next) : Transform.Position;

    /// <summary>Enabled, and standing on walkable ground of the mesh.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && Mesh.IsOnMesh(Transform.Position);

    private NavMesh Mesh => _mesh ??= NavMesh.For(World);

    /// <summary>
    /// Plans a path from where the agent stands to the mesh point nearest to <paramref name="target"/>. The same target
    /// again, with the mesh unchanged, keeps the current plan. False when the agent is disabled or off the mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
            return false;
        var mesh = Mesh;
        if (!mesh.HasMesh)
            return false;
        if (_hasRequest && target == _requested && _planVersion == mesh.Version)
            return true;
        if (!mesh.IsOnMesh(Transform.Position))
            return false;
        return TryKeepRoute(target) || Plan(target);
    }

    /// <summary>Puts the agent on the mesh point nearest to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled)
            return false;
        if (!Mesh.SamplePosition(position, out var hit))
            return false;
        Transform.Position = hit.Position;
        ResetPath();
        return true;
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        HasPath = false;
        _hasRequest = false;
        _remaining = 0f;
        _path.Clear();
        Velocity = Vector3.Zero;
    }

    protected internal override void OnEnable() => Mesh.AddAgent(this);

    protected internal override void OnDisable()
    {
        Mesh.RemoveAgent(this);
        ResetPath();
    }

    internal void Step(float dt)
    {
        if (!HasPath)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var mesh = Mesh;
        if (mesh.HasMesh && _planVersion != mesh.Version)
        {
            // The ground changed under the path: stand on it again and plan anew.
            if (!mesh.IsOnMesh(Transform.Position) && mesh.SamplePosition(Transform.Position, out var hit))
                Transform.Position = hit.Position;
            Plan(_requested);
            if (!HasPath)
                return;
        }

        var pos = Transform.Position;
        var allowed = _remaining - StoppingDistance;
        if (IsStopped || dt <= 0f || allowed <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var budget = MathF.Min(Speed * dt, allowed);
        var p = new Vector2(pos.X, pos.Z);
        var corners = _path.Corners;
        while (budget > 1e-7f && _next < corners.Length)
        {
            var c = new Vector2(corners[_next].X, corners[_next].Z);
            var d = Vector2.Distance(p, c);
            if (d <= budget)
            {
                p = c;
                budget -= d;
                _next++;
            }
            else
            {
                p += (c - p) * (budget / d);
                budget = 0f;
            }
        }

        var next = new Vector3(p.X, mesh.HeightAt(new Vector3(p.X, pos.Y, p.Y)), p.Y);
        var moved = next - pos;
        Velocity = moved / dt;
        Transform.Position = next;
        if (_next >= corners.Length)
        {
            HasPath = false;
            _remaining = 0f;
        }
        else
        {
            UpdateRemaining(p);
        }

        if (UpdateRotation)
            Face(moved, dt);
    }

    private bool Plan(Vector3 target)
    {
        var mesh = Mesh;
        if (!mesh.CalculatePath(Transform.Position, target, _path))
        {
            ResetPath();
            return false;
        }

        _requested = target;
        _hasRequest = true;
        _keptRoutes = 0;
        _blocker = -1;
        _planVersion = mesh.Version;
        _destination = _path.GetCorner(_path.CornerCount - 1);
        _next = 1;
        var pos = Transform.Position;
        UpdateRemaining(new Vector2(pos.X, pos.Z));
        HasPath = _remaining > 1e-5f;
        return true;
    }

    /// <summary>
    /// A target that moved a little usually keeps the corners ahead: end the path at the new target from the last
    /// corner that still sees it. A full plan runs every few targets, so the route never drifts far from the shortest.
    /// </summary>
    private bool TryKeepRoute(Vector3 target)
    {
        var mesh = Mesh;
        var last = _path.CornerCount - 2;
        if (!HasPath || _path.Status != NavMeshPathStatus.Complete || _planVersion != mesh.Version
            || _keptRoutes >= FullPlanEvery || last < _next)
            return false;
        if (!mesh.SamplePosition(target, out var hit))
            return false;
        var corners = _path.Corners;
        var goal = hit.Position;
        if (!mesh.LineClear(corners[last], goal, ref _blocker))
            return false;
        while (last > _next && mesh.LineClear(corners[last - 1], goal, ref _blocker))
            last--;
        var pos = Transform.Position;
        if (last == _next && mesh.LineClear(pos, goal, ref _blocker))
            return false;

        _path.Splice(pos, _next, last, goal);
        _keptRoutes++;
        _requested = target;
        _destination = goal;
        _next = 1;
        UpdateRemaining(new Vector2(pos.X, pos.Z));
        HasPath = _remaining > 1e-5f;
        return true;
    }

    private void UpdateRemaining(Vector2 p)
    {
        var corners = _path.Corners;
        var sum = 0f;
        for (var i = _next; i < corners.Length; i++)
        {
            var c = new Vector2(corners[i].X, corners[i].Z);
            sum += Vector2.Distance(p, c);
            p = c;
        }

        _remaining = sum;
    }

    private void Face(Vector3 moved, float dt)
    {
        if (moved.X * moved.X + moved.Z * moved.Z < 1e-10f)
            return;
        var yaw = MathF.Atan2(moved.X, moved.Z);
        var target = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
        Transform.Rotation = AngularSpeed <= 0f
            ? target
            : MathUtil.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
    }
}
