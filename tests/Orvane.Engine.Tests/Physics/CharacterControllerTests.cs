/*
 * Drives a CharacterController through small scenes and checks where it ends up, whether it is
 * grounded and what velocity it reports. Keeper builds the same two-unit-tall capsule for each
 * scene, with its feet at the object's position, so Position.Y reads as foot height. The looping
 * tests call World.Step first and SimpleMove second in every frame, because the controller turns a
 * speed into a distance using the frame time of the latest step. Tests that call Move pass a whole
 * displacement instead and need no step.
 */
namespace Orvane.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    [Fact]
    public void It_stands_on_the_ground_without_sinking_and_falls_onto_it_from_above()
    {
        var s = new PhysicsScene();
        s.Ground();
        var cc = Keeper(s, new Vector3(0, 3, 0));

        // 100 frames of 0.02 s make 2 s, while a free fall of 3 units takes about 0.8 s, so the
        // rest of the run checks that the controller stays put.
        for (var i = 0; i < 100; i++)
        {
            s.World.Step(0.02f);
            cc.SimpleMove(Vector3.Zero);
        }

        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, cc.SkinWidth + 1e-3f);
        Assert.Equal(0f, cc.Velocity.Length(), 3);
    }

    [Fact]
    public void Walking_into_a_wall_slides_along_it_and_never_passes_through()
    {
        var s = new PhysicsScene();
        s.Ground();
        // A wall across x = 2.5, turned so walking along +x slides toward -z.
        s.Box("Wall", new Vector3(2.5f, 1, 0), new Vector3(1, 2, 20), new Vector3(0, -30, 0));
        var cc = Keeper(s, Vector3.Zero);

        // The near face's normal is about (-0.87, 0, -0.5), so a speed of 5 along +x leaves about
        // (1.25, 0, -2.17) along the wall. Over 3 s, less the approach, that carries the capsule
        // well beyond z = -3.
        for (var i = 0; i < 150; i++)
        {
            s.World.Step(0.02f);
            cc.SimpleMove(new Vector3(5, 0, 0));
        }

        var p = cc.Transform.Position;
        Assert.True(p.Z < -3f, $"slid to {p}");
        // Never inside the wall: the capsule's axis stays at least its radius from the wall's near face.
        var wall = (BoxCollider)s.World.RootObjects[1].GetComponent<Collider>()!;
        // RootObjects[1] above is the wall because Ground was created first. One unit above the
        // feet is the capsule's centre, and the wall is upright there, so this distance equals
        // that from the axis.
        var closest = wall.ClosestPoint(p + Vector3.UnitY);
        Assert.True(Vector3.Distance(closest, p + Vector3.UnitY) >= cc.Radius - 1e-3f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(p.Y, -1e-3f, 0.05f);
    }

    [Fact]
    public void A_fast_move_into_a_thin_wall_stops_at_it()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box("Thin", new Vector3(3, 1, 0), new Vector3(0.05f, 2, 5));
        var cc = Keeper(s, Vector3.Zero);

        // One call covers 10 units against a wall 0.05 thick, so testing only the end position
        // would miss it. The near face is at x = 2.975, which stops the centre at 2.575 or up to
        // 0.05 short of it.
        cc.Move(new Vector3(10, 0, 0));

        Assert.InRange(cc.Transform.Position.X, 3f - 0.025f - cc.Radius - 0.05f, 3f - 0.025f - cc.Radius);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    [InlineData(75f, false)]
    public void It_walks_up_a_slope_within_its_limit_but_not_a_steeper_one(float degrees, bool climbs)
    {
        var s = new PhysicsScene();
        s.Ground();
        // A long ramp rising toward +x from x = 1.
        var length = 10f;
        var rad = degrees * MathUtil.Deg2Rad;
        // Places the top face's lower edge at (1, 0): go half the length up the slope, then half
        // the thickness back along the face's normal. At 30° that gives a centre near (5.58,
        // 2.07).
        var centre = new Vector3(1 + MathF.Cos(rad) * length / 2f + MathF.Sin(rad) * 0.5f, MathF.Sin(rad) * length / 2f - MathF.Cos(rad) * 0.5f, 0);
        s.Box("Ramp", centre, new Vector3(length, 1, 4), new Vector3(0, 0, degrees));
        var cc = Keeper(s, Vector3.Zero);

        // At speed 4 for 2 s the controller covers at most 8 units, so it is still on the ramp
        // when checked.
        for (var i = 0; i < 100; i++)
        {
            s.World.Step(0.02f);
            cc.SimpleMove(new Vector3(4, 0, 0));
        }

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > 1f, $"stopped at {p}");
            var expectedY = (p.X - 1f) * MathF.Tan(rad);
            // The rounded bottom touches the slope beside the axis, which holds the feet a little
            // above the surface under them; hence the slack of one radius upwards.
            Assert.InRange(p.Y, expectedY - 0.05f, expectedY + cc.Radius);
        }
        else
        {
            Assert.True(p.Y < cc.StepOffset + 0.01f, $"climbed to {p}");
            Assert.True(p.X < 1.2f, $"went through to {p}");
        }
    }

    [Fact]
    public void It_steps_onto_a_low_ledge_but_not_a_high_one()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box("Kerb", new Vector3(3, 0.1f, -3), new Vector3(2, 0.2f, 4));
        s.Box("Crate", new Vector3(3, 0.4f, 3), new Vector3(2, 0.8f, 4));
        var low = Keeper(s, new Vector3(0, 0, -3));
        var high = Keeper(s, new Vector3(0, 0, 3));

        // The kerb's top is at 0.2 and the crate's at 0.8, in separate lanes along z. One second
        // at speed 3 ends at x = 3 at most, so the low walker is still over the kerb, which spans
        // 2 to 4.
        for (var i = 0; i < 50; i++)
        {
            s.World.Step(0.02f);
            low.SimpleMove(new Vector3(3, 0, 0));
            high.SimpleMove(new Vector3(3, 0, 0));
        }

        Assert.InRange(low.Transform.Position.Y, 0.19f, 0.23f);
        Assert.True(low.Transform.Position.X > 2f);
        Assert.True(high.Transform.Position.Y < 0.05f);
        Assert.True(high.Transform.Position.X < 2f - high.Radius + 0.01f);
    }

    [Fact]
    public void Triggers_and_ignored_layers_do_not_stop_it()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box("Pad", new Vector3(2, 1, 0), new Vector3(1, 2, 4)).IsTrigger = true;
        s.Box("Bill", new Vector3(4, 0.5f, 0), new Vector3(1, 1, 4), layer: 9);
        var cc = Keeper(s, Vector3.Zero);
        cc.GameObject.Layer = 10;
        // The ignored pair is the controller's own layer and the bill's; the pad is passed because
        // it is a trigger, not because of its layer.
        s.Physics.IgnoreLayerCollision(10, 9);

        cc.Move(new Vector3(6, 0, 0));

        Assert.Equal(6f, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void Velocity_is_the_distance_moved_over_the_frame_time()
    {
        var s = new PhysicsScene();
        s.Ground();
        var cc = Keeper(s, Vector3.Zero);
        // Sets the frame time to 0.05 s, so a speed of 2 moves 0.1 along x, and 0.1 / 0.05 reads
        // back as 2.
        s.World.Step(0.05f);

        cc.SimpleMove(new Vector3(2, 0, 1));

        Assert.Equal(2f, cc.Velocity.X, 3);
        Assert.Equal(1f, cc.Velocity.Z, 3);
        Assert.Equal(new Vector3(0.1f, 0, 0.05f).X, cc.Transform.Position.X, 4);
    }

    private static CharacterController Keeper(PhysicsScene s, Vector3 position)
    {
        var go = new GameObject(s.World, "Keeper");
        go.Transform.Position = position;
        var cc = go.AddComponent<CharacterController>();
        // A centre 1 above the position with a height of 2 puts the capsule's bottom at the
        // position. Slope limit, step offset and skin width keep their defaults.
        cc.Center = new Vector3(0, 1, 0);
        cc.Radius = 0.4f;
        cc.Height = 2f;
        return cc;
    }
}
