/*
 * Checks rays, sphere casts and overlap tests against boxes, spheres and capsules whose hit
 * distances, points and normals can be worked out by hand. Most tests build a PhysicsScene, run a
 * NonAlloc query into the shared Hits buffer and compare the names from Names, which shows both
 * the hits and their order. The count returned by a query says how much of Hits belongs to it, so
 * the names must be read before the next query overwrites them.
 */
namespace Orvane.Engine.Tests.Physics;

public sealed class PhysicsQueryTests
{
    /// <summary>
    /// Shared by the tests of this class, which xunit runs one after another. Entries past the
    /// latest count are left over from earlier queries.
    /// </summary>
    private static readonly RaycastHit[] Hits = new RaycastHit[16];

    /// <summary>
    /// The near faces are at 4.5, 9.5 and 14.5, so a length of 12 reaches two boxes and a length of
    /// 4 none. A mask has bit 1 &lt;&lt; layer set for each layer it admits; "Far" is on layer 0,
    /// so the masks built from bits 8 and 9 leave it out.
    /// </summary>
    [Theory]
    // Boxes at z = 5, 10 and 15 on the way of a ray along +z from the origin.
    [InlineData(float.PositiveInfinity, Engine.Physics.AllLayers, "Near,Middle,Far")]
    [InlineData(12f, Engine.Physics.AllLayers, "Near,Middle")]
    [InlineData(4f, Engine.Physics.AllLayers, "")]
    [InlineData(float.PositiveInfinity, 1 << 9, "Middle")]
    [InlineData(float.PositiveInfinity, (1 << 9) | (1 << 8), "Near,Middle")]
    [InlineData(float.PositiveInfinity, 0, "")]
    public void A_ray_reports_every_box_on_its_way_nearest_first_within_its_length_and_layers(float maxDistance, int mask, string expected)
    {
        var s = new PhysicsScene();
        // Created out of order along the ray, so a result in creation order would fail.
        s.Box("Far", new Vector3(0, 0, 15), Vector3.One);
        s.Box("Near", new Vector3(0, 0, 5), Vector3.One, layer: 8);
        s.Box("Middle", new Vector3(0, 0, 10), Vector3.One, layer: 9);

        var n = s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, Hits, maxDistance, mask);

        Assert.Equal(expected, Names(n));
        for (var i = 0; i < n; i++)
        {
            Assert.Equal(-Vector3.UnitZ, Hits[i].Normal);
            Assert.Equal(Hits[i].Collider.Transform.Position.Z - 0.5f, Hits[i].Distance, 4);
            // The ray starts at the origin along +z with unit length, so distance and the point's
            // z must agree.
            Assert.Equal(Hits[i].Distance, Hits[i].Point.Z, 4);
        }
    }

    [Fact]
    public void Colliders_switched_off_on_inactive_objects_or_destroyed_are_not_hit()
    {
        var s = new PhysicsScene();
        var off = s.Box("Off", new Vector3(0, 0, 3), Vector3.One);
        var hidden = s.Box("Hidden", new Vector3(0, 0, 6), Vector3.One);
        var gone = s.Box("Gone", new Vector3(0, 0, 9), Vector3.One);
        s.Box("Seen", new Vector3(0, 0, 12), Vector3.One);
        off.Enabled = false;
        hidden.GameObject.SetActive(false);
        s.World.Destroy(gone.GameObject);
        s.World.Step(0.01f);

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Seen", hit.Collider.Name);
        Assert.Equal(1, s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, Hits));

        // Those off are out of every sync and of the broad phase: only the one on is looked at.
        Assert.Equal((3, 1), (s.Physics.ColliderCount, s.Physics.LiveColliderCount));

        // Moved while off, it is found where it is now once back on.
        hidden.Transform.Position = new Vector3(0, 0, 15);
        off.Enabled = true;
        hidden.GameObject.SetActive(true);
        // Hidden stood at z = 6 before it was moved to 15. A position kept from then would list it
        // before Seen, which is at 12.
        Assert.Equal("Off,Seen,Hidden", Names(s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, Hits)));
        Assert.Equal(3, s.Physics.LiveColliderCount);
    }

    /// <summary>
    /// Collide and Ignore decide for themselves, so Ignore drops the trigger even though the
    /// scene's setting is true. UseGlobal follows QueriesHitTriggers, hence its two cases.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, "Trigger,Solid")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Solid")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Trigger,Solid")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Solid")]
    public void Triggers_are_reported_as_the_query_asks(QueryTriggerInteraction q, bool queriesHitTriggers, string expected)
    {
        var s = new PhysicsScene();
        s.Physics.QueriesHitTriggers = queriesHitTriggers;
        s.Box("Trigger", new Vector3(0, 0, 3), Vector3.One).IsTrigger = true;
        s.Box("Solid", new Vector3(0, 0, 6), Vector3.One);

        Assert.Equal(expected, Names(s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, Hits, 100f, Engine.Physics.AllLayers, q)));
        Assert.Equal(expected, Names(s.Physics.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitZ, Hits, 100f, Engine.Physics.AllLayers, q)));
    }

    /// <summary>
    /// The face hit lies 0.5 from the centre along its normal, so the ray meets it 0.5 / cos 30° =
    /// 0.57735 before z = 5, at 4.42265. A cube looks the same every 90°, which is why -30 and 60
    /// expect equal results.
    /// </summary>
    [Theory]
    // A box turned about y: the ray along +z meets the face whose normal points back at it.
    [InlineData(0f, 0f, 0f, -1f, 4.5f)]
    [InlineData(90f, 0f, 0f, -1f, 4.5f)]
    [InlineData(-30f, 0.5f, 0f, -0.86603f, 4.42265f)]
    [InlineData(60f, 0.5f, 0f, -0.86603f, 4.42265f)]
    [InlineData(30f, -0.5f, 0f, -0.86603f, 4.42265f)]
    public void A_turned_box_returns_the_normal_of_the_face_hit(float yaw, float nx, float ny, float nz, float distance)
    {
        var s = new PhysicsScene();
        s.Box("Box", new Vector3(0, 0, 5), Vector3.One, new Vector3(0, yaw, 0));

        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
        Assert.Equal(nz, hit.Normal.Z, 3);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void A_scaled_and_tilted_box_is_hit_on_its_slanted_top()
    {
        var s = new PhysicsScene();
        var ramp = s.Box("Ramp", new Vector3(0, 0, 0), new Vector3(2, 1, 2), new Vector3(20, 0, 0));
        // Scale multiplies size, giving a slab of 10 by 0.2 by 10. Its half thickness of 0.1,
        // measured straight up through the tilt, is 0.1 / cos 20°, about 0.106; ignoring the scale
        // would give about 0.532.
        ramp.Transform.LocalScale = new Vector3(5, 0.2f, 5);

        Assert.True(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        // Top face normal of a box pitched 20° about x.
        Assert.Equal(MathF.Cos(20f * MathUtil.Deg2Rad), hit.Normal.Y, 3);
        Assert.Equal(MathF.Sin(20f * MathUtil.Deg2Rad), hit.Normal.Z, 3);
        Assert.Equal(0.1f / MathF.Cos(20f * MathUtil.Deg2Rad), hit.Point.Y, 3);
    }

    /// <summary>
    /// Each row holds the ray's origin and direction, the capsule's axis, then the expected
    /// distance and normal. The height includes both caps, so the straight part ends 1 from the
    /// centre. In the fourth row the ray passes 0.2 beyond that end: the cap is sqrt(0.25 - 0.04) =
    /// 0.45826 high there, so the distance is 9.54174.
    /// </summary>
    [Theory]
    // Capsule radius 0.5, height 3, standing at the origin: its round cap, its side, and a lying one.
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 1, 8.5f, 0f, 1f, 0f)]
    [InlineData(5f, 0.7f, 0f, -1f, 0f, 0f, 1, 4.5f, 1f, 0f, 0f)]
    [InlineData(0f, 10f, 0.8f, 0f, -1f, 0f, 2, 9.5f, 0f, 1f, 0f)]
    [InlineData(0f, 10f, 1.2f, 0f, -1f, 0f, 2, 9.54174f, 0f, 0.917f, 0.4f)]
    [InlineData(0f, 10f, 1.6f, 0f, -1f, 0f, 1, -1f, 0f, 0f, 0f)]
    public void A_capsule_is_hit_on_its_cap_and_its_side(float ox, float oy, float oz, float dx, float dy, float dz, int direction, float distance, float nx, float ny, float nz)
    {
        var s = new PhysicsScene();
        s.Capsule("Capsule", Vector3.Zero, 0.5f, 3f, direction);

        var hitSomething = s.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit);

        // A negative expected distance marks a row where the ray must miss.
        Assert.Equal(distance >= 0f, hitSomething);
        if (!hitSomething)
            return;
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(nx, ny, nz), Round(hit.Normal));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        var s = new PhysicsScene();
        s.Sphere("Around", Vector3.Zero, 2f);
        s.Box("Ahead", new Vector3(0, 0, 5), Vector3.One);

        Assert.Equal("Ahead", Names(s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, Hits)));
    }

    [Fact]
    public void A_sphere_cast_up_from_below_the_floor_lists_bills_nearest_first_with_start_overlaps_at_zero()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box("Top", new Vector3(0.3f, 0.3f, 0), new Vector3(0.5f, 0.1f, 0.3f), layer: 9);
        s.Box("Bottom", new Vector3(-0.4f, 0.05f, 0.4f), new Vector3(0.5f, 0.1f, 0.3f), layer: 9);
        s.Box("Beside", new Vector3(3f, 0.05f, 0), new Vector3(0.5f, 0.1f, 0.3f), layer: 9);
        s.Box("Buried", new Vector3(0, -4.9f, 0), new Vector3(0.5f, 0.1f, 0.3f), layer: 9);
        var money = s.World.Layers.GetMask("Money");

        // The mask admits only the "Money" layer, so the floor, which is also on the path, does
        // not appear. "Beside" starts at x = 2.75, outside the radius of 1.
        var n = s.Physics.SphereCastNonAlloc(new Vector3(0, -5, 0), 1f, Vector3.UnitY, Hits, float.PositiveInfinity, money);

        Assert.Equal("Buried,Bottom,Top", Names(n));
        Assert.Equal(0f, Hits[0].Distance);
        // A collider already overlapped at the start has no contact to compute, so its point is
        // the sphere's starting centre.
        Assert.Equal(new Vector3(0, -5, 0), Hits[0].Point);
        // Bottom is met at about 4.043. Top's nearest edge is at x = 0.05 and y = 0.25, so it is
        // met at 5.25 - sqrt(1 - 0.0025), about 4.251.
        Assert.True(Hits[1].Distance < Hits[2].Distance);
        // The sphere meets the lower corner of "Bottom" nearest its path, at (-0.15, 0, 0.25).
        Assert.Equal(new Vector3(0.15f, -0.957f, -0.25f), Round(Hits[1].Normal));
        Assert.Equal(5f - MathF.Sqrt(1f - 0.15f * 0.15f - 0.25f * 0.25f), Hits[1].Distance, 3);
        Assert.Equal(new Vector3(-0.15f, 0f, 0.25f), Round(Hits[1].Point));
    }

    [Fact]
    public void A_sphere_cast_meets_a_box_edge_at_the_rounded_distance()
    {
        var s = new PhysicsScene();
        s.Box("Box", new Vector3(0, 0, 5), new Vector3(2, 2, 2));

        // Passing 1.5 beside the box's centre line, a sphere of radius 1 touches the vertical edge at x = 1.
        Assert.True(s.Physics.SphereCast(new Vector3(1.5f, 0, 0), 1f, Vector3.UnitZ, out var hit));
        // The edge is 0.5 to the side of the path, so the sphere's centre is sqrt(0.75) short of z
        // = 4 on contact, at about 3.134. At x = 2.01 the gap is 1.01, more than the radius, and
        // the cast misses.
        Assert.Equal(4f - MathF.Sqrt(1f - 0.25f), hit.Distance, 3);
        Assert.Equal(1f, hit.Point.X, 3);
        Assert.Equal(4f, hit.Point.Z, 3);
        Assert.False(s.Physics.SphereCast(new Vector3(2.01f, 0, 0), 1f, Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_short_buffer_keeps_the_nearest_hits()
    {
        var s = new PhysicsScene();
        // Built farthest first, so a query that merely kept the first two boxes it came across
        // could return B6 and B5.
        for (var i = 6; i >= 1; i--)
            s.Box($"B{i}", new Vector3(0, 0, i * 3), Vector3.One);
        var two = new RaycastHit[2];

        Assert.Equal(2, s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two));
        Assert.Equal("B1", two[0].Collider.Name);
        Assert.Equal("B2", two[1].Collider.Name);
    }

    [Fact]
    public void Overlap_sphere_lists_touching_colliders_in_creation_order()
    {
        var s = new PhysicsScene();
        s.Sphere("Touching", new Vector3(1.4f, 0, 0), 0.5f);
        s.Box("Inside", new Vector3(0, 0, 0), Vector3.One * 0.2f);
        s.Sphere("Apart", new Vector3(1.6f, 0, 0), 0.5f);
        s.Box("Corner", new Vector3(1.5f, 0, 1.5f), Vector3.One * 2f);
        s.Box("Off", new Vector3(0.5f, 0, 0), Vector3.One).Enabled = false;
        var results = new Collider[8];

        // Touching reaches to 0.9 from the origin and Apart only to 1.1. Corner's nearest corner
        // is (0.5, 0.5) in x and z, about 0.707 away. Inside is nearest of all yet comes second,
        // since the order is that of creation.
        var n = s.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results);

        Assert.Equal(new[] { "Touching", "Inside", "Corner" }, results.Take(n).Select(c => c.Name));
        Assert.True(s.Physics.CheckSphere(new Vector3(0.95f, 0, 0), 0.1f));
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 0, -1.5f), 0.1f));
        // Three colliders touch, but the count is capped by the array's length.
        Assert.Equal(1, s.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, new Collider[1]));
    }

    [Fact]
    public void A_moved_collider_is_found_where_it_is_now()
    {
        var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        // No step runs between the move and the queries, so they must pick up the new position
        // themselves; the same goes for the size below.
        box.Transform.Position = new Vector3(40, 0, 5);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(s.Physics.Raycast(new Vector3(40, 10, 5), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 4);

        box.Size = new Vector3(1, 4, 1);
        Assert.True(s.Physics.Raycast(new Vector3(40, 10, 5), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Point.Y, 4);
        Assert.Equal(new Vector3(40.5f, 2f, 5.5f), box.Bounds.Max);
        // The point is clamped on each axis on its own: x from 45 to 40.5, y from 9 to 2, while z
        // is already within the box and stays 5.
        Assert.Equal(new Vector3(40.5f, 2f, 5f), box.ClosestPoint(new Vector3(45, 9, 5)));
    }

    [Fact]
    public void A_long_ray_across_a_park_of_two_thousand_colliders_finds_the_right_one()
    {
        var s = new PhysicsScene();
        s.Ground();
        for (var x = 0; x < 40; x++)
        {
            // Sphere S{x}_{z} is centred at (2x - 40, 0.3, 2z - 50), which makes 40 × 50 = 2000 of
            // them.
            for (var z = 0; z < 50; z++)
                s.Sphere($"S{x}_{z}", new Vector3(x * 2 - 40, 0.3f, z * 2 - 50), 0.25f);
        }

        Assert.True(s.Physics.Raycast(new Vector3(-39.9f, 0.3f, -60f), Vector3.UnitZ, out var hit));
        Assert.Equal("S0_0", hit.Collider.Name);
        // The diagonal ray first reaches the column at x = -40 when z is -40 too, and (-40 + 50) /
        // 2 = 5 gives S0_5. The downward ray at (10, 10) gives 50 / 2 = 25 and 60 / 2 = 30.
        Assert.True(s.Physics.Raycast(new Vector3(-60f, 0.3f, -60f), Vector3.Normalize(new Vector3(1, 0, 1)), out hit));
        Assert.Equal("S0_5", hit.Collider.Name);
        Assert.True(s.Physics.Raycast(new Vector3(10f, 20f, 10f), -Vector3.UnitY, out hit));
        Assert.Equal("S25_30", hit.Collider.Name);
    }

    private static string Names(int n) => string.Join(",", Hits.Take(n).Select(h => h.Collider.Name));

    /// <summary>
    /// Three decimals let computed vectors be compared for equality. Adding 0f turns a negative
    /// zero, such as -0.0001 rounds to, into plain zero.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
