namespace Orvane.Engine.Tests.Navigation;

/// <summary>Hands its agent a new target every frame: a point running round a circle, as a follow point does.</summary>
internal sealed class Chaser : Behaviour
{
    public NavMeshAgent Agent = null!;
    public Vector2 Center;
    public float Radius = 6f;
    public float AngularSpeed = 0.4f;
    public float Phase;

    public Vector3 Target { get; private set; }

    protected internal override void Update()
    {
        var a = Phase + World.Time.Time * AngularSpeed;
        Target = new Vector3(Center.X + MathF.Cos(a) * Radius, 0f, Center.Y + MathF.Sin(a) * Radius);
        Agent.SetDestination(Target);
    }
}
