/*
 * Checks how a Rigidbody moves when World is stepped: falling, resting, being pushed, hitting a
 * wall and staying put when kinematic. Each test builds its own scene and body, sets velocity or
 * force, then advances it with FixedSteps at 0.02 s a step. Expected values come from simple
 * mechanics, with tolerances for stepping and contact.
 */
namespace Orvane.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dropped_body_falls_under_gravity_and_comes_to_rest_on_the_ground(bool isBox)
    {
        var s = new PhysicsScene();
        s.Ground();
        var go = new GameObject(s.World, "Body");
        go.Transform.Position = new Vector3(0, 5, 0);
        if (isBox)
            go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.2f, 0.4f);
        else
            go.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = go.AddComponent<Rigidbody>();

        s.FixedSteps(10);
        // After 0.2 s of free fall: v = g t, dropped g t² / 2.
        Assert.Equal(-9.81f * 0.2f, body.Velocity.Y, 2);
        // Compared to one decimal place, because the drop depends on how the steps are summed: 0.2
        // × 0.21 in place of 0.2 × 0.2 shifts it by only about 0.01.
        Assert.Equal(5f - 0.5f * 9.81f * 0.2f * 0.21f, go.Transform.Position.Y, 1);

        // The fall takes about 1 s, so these 3 s also leave time to settle and go to sleep.
        s.FixedSteps(150);
        // The resting height of the centre is half the box's height, or the sphere's radius.
        var rest = isBox ? 0.1f : 0.25f;
        Assert.InRange(go.Transform.Position.Y, rest - 1e-3f, rest + 0.01f);
        Assert.True(body.IsGrounded);
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_velocity_change_pushes_a_resting_body_that_friction_then_stops()
    {
        var s = new PhysicsScene();
        s.Ground();
        var go = new GameObject(s.World, "Body");
        go.Transform.Position = new Vector3(0, 0.25f, 0);
        go.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = go.AddComponent<Rigidbody>();
        s.FixedSteps(40);
        Assert.True(body.IsSleeping);

        body.AddForce(new Vector3(0, 4, 2), ForceMode.VelocityChange);
        // The push wakes the body at once, before any step has run.
        Assert.False(body.IsSleeping);
        s.FixedSteps(1);
        Assert.True(go.Transform.Position.Y > 0.25f);

        // An upward speed of 4 keeps it in the air for about 0.8 s, so at 2 along z it travels
        // about 1.6 before friction can slow it. The 4 s run ends long after that.
        s.FixedSteps(200);
        Assert.True(go.Transform.Position.Z > 0.5f);
        Assert.InRange(go.Transform.Position.Y, 0.249f, 0.26f);
        Assert.True(body.IsSleeping);
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 3f)]
    [InlineData(ForceMode.Impulse, 2f, 1.5f)]
    [InlineData(ForceMode.Acceleration, 100f, 2f)]
    [InlineData(ForceMode.Force, 100f, 1f)]
    public void Push_modes_change_velocity_by_mass_and_step(ForceMode mode, float mass, float expected)
    {
        var s = new PhysicsScene();
        var go = new GameObject(s.World, "Body");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = mass;
        // Velocity change ignores mass and gives 3; impulse divides by mass, 3 / 2 = 1.5.
        // Acceleration is multiplied by the step, 100 × 0.02 = 2, and force by both, 5000 / 100 ×
        // 0.02 = 1.
        var push = mode switch { ForceMode.VelocityChange => 3f, ForceMode.Impulse => 3f, ForceMode.Acceleration => 100f, _ => 5000f };

        body.AddForce(new Vector3(push, 0, 0), mode);
        s.FixedSteps(1);

        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void A_body_hitting_a_wall_stops_at_it_without_bouncing()
    {
        var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var go = new GameObject(s.World, "Body");
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // At 50 the body covers 1 unit a step, so ten steps would take it to x = 10. The wall's
        // near face at 2.5 less the radius of 0.5 stops its centre at 2.
        body.Velocity = new Vector3(50, 0, 0);

        s.FixedSteps(10);

        Assert.InRange(go.Transform.Position.X, 1.99f, 2f);
        Assert.Equal(0f, body.Velocity.X, 4);
        Assert.NotNull(wall);
    }

    [Fact]
    public void A_kinematic_body_is_left_where_its_transform_puts_it()
    {
        var s = new PhysicsScene();
        var go = new GameObject(s.World, "Body");
        go.Transform.Position = new Vector3(0, 5, 0);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // Gravity is left on as well, so neither it nor this push may move the body.
        body.AddForce(Vector3.UnitX, ForceMode.VelocityChange);

        s.FixedSteps(20);

        Assert.Equal(new Vector3(0, 5, 0), go.Transform.Position);
    }
}
