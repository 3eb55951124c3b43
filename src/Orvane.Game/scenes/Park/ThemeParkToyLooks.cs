/*
 * Builds the body, the moving parts and the seats of each ride out of simple shapes. A look takes
 * the ride's builder and the unlocked object, adds fixed groups first, then pivots with their
 * motion tracks, then cars on those pivots and seats on the cars; a pivot must exist before its
 * cars, and a car before its seats. The level given to each car decides which level's list in the
 * builder it joins. DropHeight and FireBallAngle are sampled into tracks for the two rides whose
 * motion is not plain key poses, and both coasters share CoasterTrack and CoasterCar. Times are
 * seconds since the ride started, so the tracks of one ride are matched to each other by their
 * numbers.
 */
namespace Orvane;

/// <summary>
/// The ride bodies, in ride-local space: origin at the body's centre on the ground, cars on the south side first.
/// Moving parts are unscaled pivots that the ride's motion tracks turn and lift; cars ride on them, at least two below
/// the unlocked objects, and each carries its seats. Each look builds under the unlocked object it is given: groups
/// whose children pop in one by one; cars, seats and motion go to the builder.
/// </summary>
public static class ThemeParkToyLooks
{
    private static Color C(uint hex) => Color.FromHex(hex);

    private static Transform G(World w, Transform p, string name, Vector3 at = default) => Shapes.Group(w, p, name, at).Transform;

    // Yaw of the four compass sides of a body, south first (nearest the queue).
    private static readonly float[] SouthNorthEastWest = { 180f, 0f, 90f, 270f };
    /// <summary>
    /// Shares its index with SouthNorthEastWest, so both arrays must keep the same order. Looks
    /// that use i / 2 as the level get south and north at level 0, east and west at level 1.
    /// </summary>
    private static readonly string[] SideNames = { "South", "North", "East", "West" };

    /// <summary>
    /// A point on a circle round the origin, with yaw measured from +z towards +x. Yaw 180 and
    /// radius 3.3 give (0, y, -3.3), the south side; yaw 90 gives +x, the east. A part turned by
    /// the same yaw therefore faces outward.
    /// </summary>
    private static Vector3 Around(float yaw, float radius, float y = 0f)
    {
        var a = yaw * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
    }

    /// <summary>
    /// Two cups on a turntable, one for each level, with a steaming pot above them.
    /// </summary>
    internal static void Kettle(RideBuilder b, Transform u)
    {
        var w = b.World;
        var bs = G(w, u, "Base");
        Shapes.Cylinder(w, bs, "Deck", Vector3.Zero, 4.2f, 0.4f, C(0xF8BBD0));
        Shapes.Cylinder(w, bs, "Rim", new Vector3(0, 0.4f, 0), 4.25f, 0.08f, ParkPalette.White);
        var k = G(w, u, "Kettle");
        Shapes.Sphere(w, k, "Pot", new Vector3(0, 1.8f, 0), 1.3f, C(0xB3E5FC));
        Shapes.Make(w, k, "Spout", PrimitiveShape.Cone, new Vector3(1.5f, 2.0f, 0), new Vector3(0.5f, 1.0f, 0.5f), C(0x81D4FA), new Vector3(0, 0, -60));
        Shapes.Box(w, k, "Handle", new Vector3(-1.45f, 1.9f, 0), new Vector3(0.3f, 1.0f, 0.25f), C(0x81D4FA));
        Shapes.Cylinder(w, k, "Lid", new Vector3(0, 2.95f, 0), 0.6f, 0.25f, C(0x81D4FA));
        for (var i = 0; i < 3; i++)
        {
            var puff = Shapes.Sphere(w, k, "Steam" + i, new Vector3(2.0f + 0.25f * i, 2.7f + 0.35f * i, 0), 0.12f, ParkPalette.White).Transform;
            // The puffs start 0.3 s apart and repeat every 2.5 s: the first swells at 1, 3.5, 6,
            // 8.5 and 11 s. The last swell of all begins at 11.6 s and is over by 12.8 s, before
            // the turntable stops at 13.5 s.
            for (var t = 1f + 0.3f * i; t < 12f; t += 2.5f)
                b.ToyPlayer.Add(new ScalePunchStep(puff) { PeakScale = new Vector3(3.5f), Length = 1.2f, Delay = t });
        }

        // The turntable carries the cups; each cup also spins on its own.
        var table = b.Pivot(u, "Turntable");
        Shapes.Cylinder(w, table, "Disc", new Vector3(0, 0.4f, 0), 3.6f, 0.15f, C(0xF48FB1));
        // Ramp 100°, cruise 9.5 s at 100°/s, ramp down 100°: the table turns 1150° in all and
        // comes to rest 70° past three full turns.
        b.Track(table, MotionChannel.AngleY, RideMotion.Spin(0f, 2f, 100f, 13.5f, 2f));
        var colors = new[] { C(0xFFF176), C(0xAED581) };
        for (var level = 0; level < 2; level++)
        {
            // Level 0 is the south cup, nearest the queue, and level 1 the north one. Being
            // children of the turntable puts the cups two below the unlocked object, as the
            // builder asks.
            var car = b.Car(level, table, level == 0 ? "CupSouth" : "CupNorth", new Vector3(0, 0.55f, level == 0 ? -2.4f : 2.4f));
            var ct = car.carItself.Transform;
            Shapes.Cylinder(w, ct, "Cup", Vector3.Zero, 1.1f, 0.9f, colors[level]);
            Shapes.Cylinder(w, ct, "Inside", new Vector3(0, 0.9f, 0), 0.95f, 0.02f, C(0xF06292));
            for (var s = 0; s < 3; s++)
            {
                var yaw = s * 120f;
                // Three seats 120° apart; the added 180° turns each rider to face the middle of
                // the cup.
                b.Seat(car, Around(yaw, 0.5f, 0.35f), yaw + 180f);
            }

            // Uses the same ramps and stop time as the table, so both start and stop together. The
            // cup turns against the table: at cruise it makes 100 - 220 = -120°/s as seen from the
            // ground.
            b.Track(ct, MotionChannel.AngleY, RideMotion.Spin(0f, 2f, -220f, 13.5f, 2f));
        }
    }

    /// <summary>
    /// Four pods hang from arms on a spinning, rising flower head, two pods for each level.
    /// </summary>
    internal static void Flower(RideBuilder b, Transform u)
    {
        var w = b.World;
        var bs = G(w, u, "Base");
        Shapes.Cylinder(w, bs, "Lawn", Vector3.Zero, 4.0f, 0.3f, C(0xA5D6A7));
        // The added 30° puts the leaves halfway between the six petals, which start at yaw 0.
        for (var i = 0; i < 6; i++)
            Shapes.Sphere(w, bs, "Leaf" + i, Around(i * 60f + 30f, 3.5f, 0.35f), 0.35f, C(0x66BB6A));
        Shapes.Cylinder(w, bs, "Sleeve", new Vector3(0, 0.3f, 0), 0.6f, 0.9f, C(0x2E7D32));

        // The stem telescopes up out of its sleeve; the head spins; each arm lifts its pod.
        var stem = b.Pivot(u, "Stem");
        // Runs from -1.2 to 3.3, where the head sits. At the full lift of 1.5 its foot is at 0.3,
        // still at the bottom of the sleeve, so no gap shows under the stem.
        Shapes.Cylinder(w, stem, "Stem", new Vector3(0, -1.2f, 0), 0.45f, 4.5f, C(0x43A047));
        var head = b.Pivot(stem, "Head", new Vector3(0, 3.3f, 0));
        Shapes.Sphere(w, head, "Bloom", new Vector3(0, 0.2f, 0), 1.0f, C(0xFFEB3B));
        for (var i = 0; i < 6; i++)
            Shapes.Make(w, head, "Petal" + i, PrimitiveShape.Sphere, Around(i * 60f, 1.1f, 0.2f), new Vector3(0.7f, 0.25f, 0.7f), ParkPalette.White);
        // Up by 2.5 s, held, and down from 14.5 to 16 s. The head is a child of the stem, so it
        // and the arms rise along with it.
        b.Track(stem, MotionChannel.PositionY, RideMotion.Keys((0f, 0f), (2.5f, 1.5f), (14.5f, 1.5f), (16f, 0f)));
        // The spin ends at 14.5 s, just when the stem starts down, so the pods are lowered without
        // turning. The head makes 960° in all.
        b.Track(head, MotionChannel.AngleY, RideMotion.Spin(0f, 2.5f, 80f, 14.5f, 2.5f));

        var colors = new[] { C(0xF06292), C(0xBA68C8) };
        for (var i = 0; i < 4; i++)
        {
            // The yaw is on the arm's pivot, so every arm is built with the same local offsets and
            // +z always points outward.
            var arm = b.Pivot(head, "Arm" + SideNames[i], Vector3.Zero, SouthNorthEastWest[i]);
            Shapes.Box(w, arm, "Beam", new Vector3(0, 0, 1.5f), new Vector3(0.25f, 0.2f, 3.0f), C(0x43A047));
            Shapes.Box(w, arm, "Rod", new Vector3(0, -1.0f, 3.0f), new Vector3(0.08f, 2.0f, 0.08f), C(0x2E7D32));
            // A negative turn about x raises the outer end: -20° lifts the tip of the 3.0 beam by
            // about 3·sin 20° = 1.0. The key times are those of the stem, so arms and stem move as
            // one.
            b.Track(arm, MotionChannel.AngleX, RideMotion.Keys((0f, 0f), (2.5f, -20f), (14.5f, -20f), (16f, 0f)));
            // South and north pods are level 0, east and west level 1, so each level adds an
            // opposite pair.
            var car = b.Car(i / 2, arm, "Pod" + SideNames[i], new Vector3(0, -2.4f, 3.0f));
            Shapes.Make(w, car.carItself.Transform, "Pod", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(2.0f, 0.7f, 1.4f), colors[i % 2]);
            // Sat down in the pod: the hips just under its rim, the thighs along its top.
            b.SeatRow(car, 2, 0.9f, 0.3f - Prefabs.SeatedHipHeight);
        }
    }

    /// <summary>
    /// Four balloons on a turning crown; each carries a basket that climbs on its own pivot.
    /// </summary>
    internal static void BalloonRace(RideBuilder b, Transform u)
    {
        var w = b.World;
        var bs = G(w, u, "Base");
        Shapes.Cylinder(w, bs, "Deck", Vector3.Zero, 4.2f, 0.3f, C(0x90CAF9));
        var t = G(w, u, "Tower");
        Shapes.Cylinder(w, t, "Mast", new Vector3(0, 0.3f, 0), 0.5f, 6f, ParkPalette.White);
        Shapes.Cylinder(w, t, "Band1", new Vector3(0, 2f, 0), 0.52f, 0.3f, ParkPalette.Red);
        Shapes.Cylinder(w, t, "Band2", new Vector3(0, 4f, 0), 0.52f, 0.3f, ParkPalette.Red);

        // The crown turns and carries the balloons; the baskets climb their ropes and swing out.
        var crown = b.Pivot(u, "Crown");
        Shapes.Cylinder(w, crown, "Crown", new Vector3(0, 6.1f, 0), 1.4f, 0.4f, C(0xE53935));
        Shapes.Cone(w, crown, "Roof", new Vector3(0, 6.5f, 0), 1.4f, 1.0f, C(0xFFCA28));
        // The crown turns 840° and stops at 17 s, one second before the baskets are down, so they
        // finish their descent without turning.
        b.Track(crown, MotionChannel.AngleY, RideMotion.Spin(0f, 3f, 60f, 17f, 3f));
        var colors = new[] { C(0xE53935), C(0x1E88E5), C(0xFDD835), C(0x43A047) };
        for (var i = 0; i < 4; i++)
        {
            var yaw = SouthNorthEastWest[i];
            // Each car faces outward, which puts the crown on its -z side.
            var car = b.Car(i / 2, crown, "Balloon" + SideNames[i], Around(yaw, 3.3f), yaw);
            var ct = car.carItself.Transform;
            Shapes.Sphere(w, ct, "Balloon", new Vector3(0, 5.6f, 0), 1.0f, colors[i]);
            // Reaches from 0.1 to 2.1 behind the car's origin. At radius 3.3 its inner end is
            // therefore at radius 1.2, inside the crown's 1.4.
            Shapes.Box(w, ct, "Boom", new Vector3(0, 6.1f, -1.1f), new Vector3(0.12f, 0.12f, 2.0f), ParkPalette.White);
            // The rope hangs on the car, not on the basket, so it stays still while the basket
            // climbs. It spans 1.3 to 4.6 above the car's origin.
            Shapes.Box(w, ct, "Rope", new Vector3(0, 2.95f, 0), new Vector3(0.05f, 3.3f, 0.05f), ParkPalette.White);
            var basket = b.Pivot(ct, "Basket", new Vector3(0, 0.5f, 0));
            Shapes.Box(w, basket, "Basket", new Vector3(0, 0.45f, 0), new Vector3(1.3f, 0.9f, 1.0f), C(0x8D6E63));
            // The seats ride in the basket, so the riders climb and swing with it.
            var seatsAt = car.seats.Length;
            // The builder always puts seats directly under the car, so they are made there first
            // and moved to the basket by the loop below. The loop starts at the old seat count and
            // touches only the seats just added.
            b.SeatRow(car, 2, 0.6f, 0.8f);
            for (var s = seatsAt; s < car.seats.Length; s++)
                car.seats[s].seatTransform.SetParent(basket, true);
            // Both basket tracks use the same key times, so it tips by 15° as it climbs and levels
            // out as it comes down at 18 s.
            b.Track(basket, MotionChannel.PositionY, RideMotion.Keys((0f, 0f), (3f, 2.5f), (15f, 2.5f), (18f, 0f)));
            b.Track(basket, MotionChannel.AngleX, RideMotion.Keys((0f, 0f), (3f, -15f), (15f, -15f), (18f, 0f)));
        }
    }

    /// <summary>
    /// A hull swinging under an axle at height 6; level 1 adds a gallery at each end of it.
    /// </summary>
    internal static void PirateShip(RideBuilder b, Transform u)
    {
        var w = b.World;
        var bs = G(w, u, "Base");
        Shapes.Box(w, bs, "Deck", new Vector3(0, 0.15f, 0), new Vector3(9f, 0.3f, 4f), C(0xBCAAA4));
        var frame = G(w, u, "Frame");
        foreach (var x in new[] { -2.5f, 2.5f })
        {
            var name = x < 0 ? "W" : "E";
            Shapes.Box(w, frame, "LegS" + name, new Vector3(x * 0.6f, 3.1f, -1.6f), new Vector3(0.3f, 6.2f, 0.3f), ParkPalette.DarkWood, new Vector3(0, 0, x > 0 ? -20 : 20));
            Shapes.Box(w, frame, "LegN" + name, new Vector3(x * 0.6f, 3.1f, 1.6f), new Vector3(0.3f, 6.2f, 0.3f), ParkPalette.DarkWood, new Vector3(0, 0, x > 0 ? -20 : 20));
        }

        Shapes.Box(w, frame, "Axle", new Vector3(0, 6f, 0), new Vector3(0.3f, 0.3f, 3.6f), C(0xFFB300));

        // Swings about the axle: A·sin(2πt/4), A easing up to 65° by 7 s, held to 13 s, back to 0 by 19 s.
        var swing = b.Pivot(u, "Swing", new Vector3(0, 6f, 0));
        Shapes.Box(w, swing, "HangerW", new Vector3(-1.2f, -2.0f, 0), new Vector3(0.25f, 4.0f, 0.25f), ParkPalette.DarkWood);
        Shapes.Box(w, swing, "HangerE", new Vector3(1.2f, -2.0f, 0), new Vector3(0.25f, 4.0f, 0.25f), ParkPalette.DarkWood);
        // One ramp minus the other gives the envelope: 0 to 1 by 7 s, 1 until 13 s, and 0 again
        // from 19 s. At 9 s the sine is at its peak, sin(4.5π) = 1, so the ship stands at the full
        // 65°. Since the envelope ends at 0, the ship comes to rest level whatever the sine is
        // doing.
        b.Track(swing, MotionChannel.AngleZ, RideMotion.Sampled(
            t => 65f * (RideMotion.Ramp(t, 0f, 7f) - RideMotion.Ramp(t, 13f, 19f)) * MathF.Sin(2f * MathF.PI * t / 4f), b.RideSeconds));

        // Hangs 4.6 below the axle, so it rests at height 1.4. As a child of the swing it needs no
        // track of its own.
        var hull = b.Car(0, swing, "Hull", new Vector3(0, -4.6f, 0));
        var h = hull.carItself.Transform;
        Shapes.Box(w, h, "Hull", Vector3.Zero, new Vector3(5.2f, 1.2f, 2.2f), C(0x8D4E2A));
        Shapes.Make(w, h, "Bowsprit", PrimitiveShape.Cone, new Vector3(2.9f, 0.9f, 0), new Vector3(0.4f, 1.0f, 0.4f), C(0xFFC107), new Vector3(0, 0, -90));
        Shapes.Box(w, h, "RailS", new Vector3(0, 0.65f, -1.1f), new Vector3(5.2f, 0.1f, 0.08f), C(0xFFC107));
        Shapes.Box(w, h, "RailN", new Vector3(0, 0.65f, 1.1f), new Vector3(5.2f, 0.1f, 0.08f), C(0xFFC107));
        Shapes.Box(w, h, "Mast", new Vector3(0, 1.9f, 0), new Vector3(0.15f, 2.6f, 0.15f), C(0x5D4037));
        Shapes.Box(w, h, "Sail", new Vector3(0.2f, 2.1f, 0), new Vector3(1.6f, 1.6f, 0.05f), ParkPalette.White);
        // Sat down in the hull (and below in the galleries), the legs inside it: the front row sits far enough back
        // that its legs stop short of the hull's side.
        foreach (var z in new[] { -0.3f, 0.6f })
        {
            // Two rows of three, six seats, all facing south towards the queue.
            foreach (var x in new[] { -1.6f, 0f, 1.6f })
                b.Seat(hull, new Vector3(x, 0.4f - Prefabs.SeatedHipHeight, z), 180f);
        }

        // One car for both ends: its origin is the hull's, and the two boxes sit 3.1 to either
        // side. Buying level 1 thus brings both galleries and their four seats together.
        var galleries = b.Car(1, swing, "Galleries", new Vector3(0, -4.6f, 0));
        foreach (var x in new[] { -3.1f, 3.1f })
        {
            Shapes.Box(w, galleries.carItself.Transform, x < 0 ? "GalleryW" : "GalleryE", new Vector3(x, -0.15f, 0), new Vector3(1.4f, 0.9f, 2.0f), C(0xA1887F));
            b.Seat(galleries, new Vector3(x, 0.15f - Prefabs.SeatedHipHeight, -0.2f), 180f);
            b.Seat(galleries, new Vector3(x, 0.15f - Prefabs.SeatedHipHeight, 0.6f), 180f);
        }
    }

    /// <summary>
    /// Six gondolas on a wheel that makes a single turn, three of them for each level.
    /// </summary>
    internal static void FerrisWheel(RideBuilder b, Transform u)
    {
        var w = b.World;
        var legs = G(w, u, "Legs");
        foreach (var z in new[] { -0.9f, 0.9f })
        {
            Shapes.Box(w, legs, "LegW" + z, new Vector3(-1.4f, 2.8f, z), new Vector3(0.35f, 5.8f, 0.35f), C(0x90A4AE), new Vector3(0, 0, -14));
            Shapes.Box(w, legs, "LegE" + z, new Vector3(1.4f, 2.8f, z), new Vector3(0.35f, 5.8f, 0.35f), C(0x90A4AE), new Vector3(0, 0, 14));
        }

        Shapes.Box(w, legs, "Platform", new Vector3(0, 0.1f, -0.6f), new Vector3(3.0f, 0.2f, 2.0f), C(0xB0BEC5));

        // One ramped turn of the wheel; the gondolas turn back as much, so they hang upright all the way.
        var wheel = b.Pivot(u, "Wheel", new Vector3(0, 5.6f, 0));
        // The pairs of equal keys hold the wheel still for the first and last second. The slope is
        // 0 at each hold, so the turn from 1 to 23 s starts and ends gently.
        var spin = RideMotion.Keys((0f, 0f), (1f, 0f), (23f, 360f), (24f, 360f));
        // Must stay the exact negative of spin, with the same key times. The two angles then
        // cancel at every moment; a change to only one of them would tilt the gondolas.
        var counter = RideMotion.Keys((0f, 0f), (1f, 0f), (23f, -360f), (24f, -360f));
        b.Track(wheel, MotionChannel.AngleZ, spin);
        Shapes.Make(w, wheel, "Hub", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.0f, 1.2f, 1.0f), C(0xFFCA28), new Vector3(90, 0, 0));
        var rims = G(w, wheel, "Rims");
        // Sixteen straight pieces 22.5° apart. Each is turned by -a to lie along the rim, and its
        // length of 1.7 is a little over the 1.64 between neighbours, so the pieces overlap and
        // the rim looks closed.
        for (var i = 0; i < 16; i++)
        {
            var a = i * 22.5f;
            var r = a * MathUtil.Deg2Rad;
            var p = new Vector3(MathF.Sin(r) * 4.2f, MathF.Cos(r) * 4.2f, 0);
            Shapes.Box(w, rims, "RimS" + i, p + new Vector3(0, 0, -0.45f), new Vector3(1.7f, 0.2f, 0.2f), C(0xE91E63), new Vector3(0, 0, -a));
            Shapes.Box(w, rims, "RimN" + i, p + new Vector3(0, 0, 0.45f), new Vector3(1.7f, 0.2f, 0.2f), C(0xE91E63), new Vector3(0, 0, -a));
            Shapes.Sphere(w, rims, "Bulb" + i, new Vector3(MathF.Sin(r) * 4.4f, MathF.Cos(r) * 4.4f, -0.5f), 0.12f, C(0xFFF59D));
        }

        var spokes = G(w, wheel, "Spokes");
        // Each bar runs right across the wheel, so six bars at 30° steps make twelve spokes.
        for (var i = 0; i < 6; i++)
            Shapes.Box(w, spokes, "Spoke" + i, new Vector3(0, 0, -0.45f), new Vector3(0.1f, 8.4f, 0.1f), C(0xF8BBD0), new Vector3(0, 0, i * 30f));
        var colors = new[] { C(0x4FC3F7), C(0xFFB74D), C(0xAED581) };
        for (var k = 0; k < 6; k++)
        {
            var a = k * 60f * MathUtil.Deg2Rad;
            // The angle counts from the bottom, so gondola 0 starts at the lowest point. k % 2
            // alternates the levels round the wheel: level 0 gets 0, 2 and 4, evenly 120° apart,
            // and level 1 fills the gaps.
            var car = b.Car(k % 2, wheel, "Gondola" + k, new Vector3(MathF.Sin(a) * 4.2f, -MathF.Cos(a) * 4.2f, 0));
            var ct = car.carItself.Transform;
            Shapes.Box(w, ct, "Pin", Vector3.Zero, new Vector3(0.15f, 0.15f, 1.0f), C(0x90A4AE));
            Shapes.Box(w, ct, "Rod", new Vector3(0, -0.2f, 0), new Vector3(0.08f, 0.4f, 0.08f), C(0x90A4AE));
            // k % 3 gives opposite gondolas, such as 0 and 3, the same colour.
            Shapes.Cone(w, ct, "Roof", new Vector3(0, -0.75f, 0), 0.8f, 0.4f, colors[k % 3]);
            Shapes.Cylinder(w, ct, "Tub", new Vector3(0, -1.35f, 0), 0.7f, 0.6f, colors[k % 3]);
            b.SeatRow(car, 2, 0.6f, -1.15f, 0f, 180f);
            b.Track(ct, MotionChannel.AngleZ, counter);
        }
    }

    /// <summary>
    /// Four hanging cars round a hub on a mast that rises and leans.
    /// </summary>
    internal static void Hurricane(RideBuilder b, Transform u)
    {
        var w = b.World;
        var bs = G(w, u, "Base");
        Shapes.Cylinder(w, bs, "Deck", Vector3.Zero, 4.3f, 0.3f, C(0xFFCC80));
        Shapes.Cylinder(w, bs, "Pedestal", new Vector3(0, 0.3f, 0), 1.0f, 0.6f, C(0x5C6BC0));

        // The mast telescopes up, then leans 25° while the hub spins and the cars swing out.
        var mast = b.Pivot(u, "Mast", new Vector3(0, 0.9f, 0));
        // Runs from -1.6 to 2.3, the height of the hub. The part below the pivot is as long as the
        // lift of 1.6, so at full height the foot is level with the top of the pedestal.
        Shapes.Cylinder(w, mast, "Mast", new Vector3(0, -1.6f, 0), 0.4f, 3.9f, C(0x3949AB));
        b.Track(mast, MotionChannel.PositionY, RideMotion.Keys((0f, 0f), (3f, 0f), (6f, 1.6f), (15f, 1.6f), (18f, 0f)));
        // Leans only while the mast is fully up: it is raised by 6 s, upright again at 15 s, and
        // only then lowered. Keep the lean inside the hold of the track above.
        b.Track(mast, MotionChannel.AngleX, RideMotion.Keys((0f, 0f), (6f, 0f), (8f, 25f), (13f, 25f), (15f, 0f)));
        var hub = b.Pivot(mast, "Hub", new Vector3(0, 2.3f, 0));
        Shapes.Cylinder(w, hub, "Hub", new Vector3(0, -0.2f, 0), 1.2f, 0.4f, C(0xFFEB3B));
        Shapes.Box(w, hub, "ArmsNS", Vector3.Zero, new Vector3(0.3f, 0.2f, 6.8f), C(0x3949AB));
        Shapes.Box(w, hub, "ArmsEW", Vector3.Zero, new Vector3(6.8f, 0.2f, 0.3f), C(0x3949AB));
        // Turns 1760° in all, reaching full speed at 3 s and slowing from 16 s. It is still
        // slowing when the mast is down at 18 s, and stops at 19 s.
        b.Track(hub, MotionChannel.AngleY, RideMotion.Spin(0f, 3f, 110f, 19f, 3f));
        var colors = new[] { C(0xF44336), C(0x29B6F6) };
        for (var i = 0; i < 4; i++)
        {
            var yaw = SouthNorthEastWest[i];
            // The radius of 3.4 is half the arm length of 6.8, so each car hangs from the tip of
            // an arm.
            var car = b.Car(i / 2, hub, "Car" + SideNames[i], Around(yaw, 3.4f), yaw);
            var ct = car.carItself.Transform;
            Shapes.Box(w, ct, "Rod", new Vector3(0, -1.0f, 0), new Vector3(0.1f, 2.0f, 0.1f), C(0x3949AB));
            Shapes.Box(w, ct, "Car", new Vector3(0, -2.4f, 0), new Vector3(1.6f, 0.9f, 1.1f), colors[i % 2]);
            b.SeatRow(car, 3, 0.5f, -2.2f);
            // The key times match the hub's ramps, so the cars swing out as it speeds up and drop
            // back as it slows. The pivot is at the arm's tip and the body 2.4 below it, so 20°
            // moves the body about 0.8 outward.
            b.Track(ct, MotionChannel.AngleX, RideMotion.Keys((0f, 0f), (3f, -20f), (16f, -20f), (19f, 0f)));
        }
    }

    /// <summary>
    /// A wide gondola between two towers, carried over the top by a pair of arms; each level adds a
    /// row of seats.
    /// </summary>
    internal static void TopSpin(RideBuilder b, Transform u)
    {
        var w = b.World;
        var bs = G(w, u, "Base");
        Shapes.Box(w, bs, "Base", new Vector3(0, 0.15f, 0), new Vector3(8.5f, 0.3f, 4f), C(0xD1C4E9));
        var t = G(w, u, "Towers");
        Shapes.Box(w, t, "TowerW", new Vector3(-3.6f, 3.25f, 0), new Vector3(0.8f, 6.5f, 1.2f), C(0x7E57C2));
        Shapes.Box(w, t, "TowerE", new Vector3(3.6f, 3.25f, 0), new Vector3(0.8f, 6.5f, 1.2f), C(0x7E57C2));
        Shapes.Box(w, t, "Axle", new Vector3(0, 5f, 0), new Vector3(7.2f, 0.3f, 0.3f), C(0x9575CD));

        var arms = b.Pivot(u, "Arms", new Vector3(0, 5f, 0));
        Shapes.Box(w, arms, "ArmW", new Vector3(-3.15f, -1.9f, 0), new Vector3(0.3f, 3.8f, 0.3f), C(0x9575CD));
        Shapes.Box(w, arms, "ArmE", new Vector3(3.15f, -1.9f, 0), new Vector3(0.3f, 3.8f, 0.3f), C(0x9575CD));
        // Angles keep counting past 360 so that the arms go on turning the same way. They swing
        // back to -60°, go over, stand upside down at 540° from 9 to 11 s, pass the bottom at 14 s
        // without stopping and settle from 780° to 720°, which is the starting pose again.
        b.Track(arms, MotionChannel.AngleX, RideMotion.Keys(
            (0f, 0f), (2f, -60f), (4f, 120f), (7f, 360f), (9f, 540f), (11f, 540f), (14f, 720f), (16f, 780f), (18f, 720f), (22f, 720f)));
        // Has no track of its own, so it keeps its angle to the arms and the riders are upside
        // down whenever the arms point up.
        var gondola = b.Pivot(arms, "Gondola", new Vector3(0, -3.8f, 0));
        Shapes.Box(w, gondola, "Frame", Vector3.Zero, new Vector3(6f, 0.3f, 1f), C(0xFF7043));
        // Level 0 is the middle row; levels 1 and 2 go in front of it and behind it. The step of
        // 0.95 leaves 0.05 between rows that are 0.9 deep.
        var rowZ = new[] { 0f, -0.95f, 0.95f };
        var colors = new[] { C(0xFFA726), C(0xFB8C00), C(0xFFB74D) };
        for (var level = 0; level < 3; level++)
        {
            var car = b.Car(level, gondola, "Row" + level, new Vector3(0, 0.55f, rowZ[level]));
            Shapes.Box(w, car.carItself.Transform, "Row", Vector3.Zero, new Vector3(5.2f, 0.8f, 0.9f), colors[level]);
            b.SeatRow(car, 4, 1.2f, 0.4f, 0f, 180f);
        }
    }

    /// <summary>
    /// A carriage that climbs a tower, falls and brakes; each level fills one more of its sides.
    /// </summary>
    internal static void DropTower(RideBuilder b, Transform u)
    {
        var w = b.World;
        var bs = G(w, u, "Base");
        Shapes.Cylinder(w, bs, "Base", Vector3.Zero, 3.0f, 0.3f, C(0x78909C));
        var t = G(w, u, "Tower");
        Shapes.Box(w, t, "Tower", new Vector3(0, 6.3f, 0), new Vector3(1.4f, 12f, 1.4f), C(0x455A64));
        Shapes.Box(w, t, "Cap", new Vector3(0, 12.5f, 0), new Vector3(1.8f, 0.6f, 1.8f), ParkPalette.Red);
        Shapes.Sphere(w, t, "Beacon", new Vector3(0, 13.0f, 0), 0.3f, C(0xFFEB3B));

        // Climbs to 10.5 turning a quarter, shakes at the top, drops to 2.0 in 1.2 s, brakes, turns back.
        var carriage = b.Pivot(u, "Carriage", new Vector3(0, 0.9f, 0));
        var ring = C(0xFFA000);
        Shapes.Box(w, carriage, "RingS", new Vector3(0, 0, -1.8f), new Vector3(3.6f, 0.4f, 0.3f), ring);
        Shapes.Box(w, carriage, "RingN", new Vector3(0, 0, 1.8f), new Vector3(3.6f, 0.4f, 0.3f), ring);
        Shapes.Box(w, carriage, "RingE", new Vector3(1.8f, 0, 0), new Vector3(0.3f, 0.4f, 3.6f), ring);
        Shapes.Box(w, carriage, "RingW", new Vector3(-1.8f, 0, 0), new Vector3(0.3f, 0.4f, 3.6f), ring);
        // The step is 0.05 because the shake at the top repeats every 0.2 s: that gives four
        // samples a cycle, where the default 0.1 would catch only its zero crossings.
        b.Track(carriage, MotionChannel.PositionY, RideMotion.Sampled(DropHeight, b.RideSeconds, 0.05f));
        // The quarter turn takes place during the climb from 1 to 10 s. The turn back waits until
        // 16 s, when DropHeight has reached 0.
        b.Track(carriage, MotionChannel.AngleY, RideMotion.Keys((0f, 0f), (1f, 0f), (10f, 90f), (16f, 90f), (19f, 0f), (20f, 0f)));
        // South, east and west only; the north side gets no seats.
        var sides = new[] { 180f, 90f, 270f };
        for (var level = 0; level < 3; level++)
        {
            // The name index skips North to match the sides array: level 0 takes name 0, level 1
            // takes 2 (East) and level 2 takes 3 (West).
            var car = b.Car(level, carriage, "Seats" + SideNames[level == 0 ? 0 : level + 1], Around(sides[level], 1.95f), sides[level]);
            Shapes.Box(w, car.carItself.Transform, "Bar", new Vector3(0, 0.3f, 0), new Vector3(3.4f, 0.6f, 0.5f), C(0xFFCA28));
            b.SeatRow(car, 4, 0.8f, 0.3f, 0.2f);
        }
    }

    /// <summary>
    /// The carriage's height above its rest position at 0.9, so 9.6 here is 10.5 above the ground
    /// and 1.1 is 2.0. Each phase begins at the height where the one before ended; keep that when
    /// changing a time or a height, or the carriage will jump.
    /// </summary>
    private static float DropHeight(float t)
    {
        const float top = 9.6f;
        const float low = 1.1f;
        if (t < 10f)
            return top * RideMotion.Ramp(t, 1f, 10f);
        // Five shakes a second for 3 s make 15 whole cycles, so the shake starts and ends exactly
        // at the top.
        if (t < 13f)
            return top + 0.06f * MathF.Sin(2f * MathF.PI * 5f * (t - 10f));
        if (t < 14.2f)
        {
            var x = (t - 13f) / 1.2f;
            // Falls with the square of time, as under steady acceleration: halfway through, at
            // 13.6 s, it has lost only a quarter of the 8.5, and stands at 7.475.
            return top - (top - low) * x * x;
        }

        if (t < 16f)
        {
            var x = (t - 14.2f) / 1.8f;
            // The square makes the speed run out to 0 just as the carriage reaches its rest height
            // at 16 s.
            return low * (1f - x) * (1f - x);
        }

        return 0f;
    }

    /// <summary>
    /// A ring of six pods that is lifted, tilted and spun by three nested pivots, two pods for each
    /// level.
    /// </summary>
    internal static void Evolution(RideBuilder b, Transform u)
    {
        var w = b.World;
        var bs = G(w, u, "Base");
        Shapes.Cylinder(w, bs, "Deck", Vector3.Zero, 4.3f, 0.3f, C(0x80DEEA));
        Shapes.Cylinder(w, bs, "Tower", new Vector3(0, 0.3f, 0), 0.6f, 1.2f, C(0x00838F));

        // Rises and spins up, tilts 70°, holds, untilts, lowers and stops.
        var lift = b.Pivot(u, "Lift", new Vector3(0, 1.6f, 0));
        Shapes.Cylinder(w, lift, "Inner", new Vector3(0, -1.4f, 0), 0.45f, 1.4f, C(0x00ACC1));
        // Lifting must be done before the tilt begins at 3 s, and lowering must wait for its end
        // at 21 s. At 70° the edge of the 3.4 ring dips 3.2 below the hub: that clears the ground
        // from the raised height of 4.2, but not from the resting 1.6.
        b.Track(lift, MotionChannel.PositionY, RideMotion.Keys((0f, 0f), (3f, 2.6f), (21f, 2.6f), (24f, 0f)));
        var tilt = b.Pivot(lift, "Tilt");
        b.Track(tilt, MotionChannel.AngleX, RideMotion.Keys((0f, 0f), (3f, 0f), (6f, 70f), (18f, 70f), (21f, 0f), (24f, 0f)));
        // The spin sits inside the tilt, so the pods circle round the tilted axis. With the two
        // swapped, the direction of the tilt would itself go round.
        var spin = b.Pivot(tilt, "Spin");
        b.Track(spin, MotionChannel.AngleY, RideMotion.Spin(0f, 3f, 70f, 24f, 3f));
        Shapes.Cylinder(w, spin, "Hub", new Vector3(0, -0.15f, 0), 0.8f, 0.3f, C(0x006064));
        Shapes.Ring(w, spin, "Ring", Vector3.Zero, 3.4f, 12, new Vector3(1.7f, 0.3f, 0.4f), C(0x006064));
        Shapes.Box(w, spin, "SpokeA", Vector3.Zero, new Vector3(6.8f, 0.15f, 0.2f), C(0x006064));
        Shapes.Box(w, spin, "SpokeB", Vector3.Zero, new Vector3(0.2f, 0.15f, 6.8f), C(0x006064));
        var colors = new[] { C(0x26C6DA), C(0xFFCA28), C(0xFF7043) };
        for (var k = 0; k < 6; k++)
        {
            var theta = 60f * k;
            var a = theta * MathUtil.Deg2Rad;
            // Counts from the south side, so pod 0 starts nearest the queue. The yaw of 180 -
            // theta used below points along this same direction, so every pod faces outward.
            var at = new Vector3(MathF.Sin(a) * 3.4f, 0.6f, -MathF.Cos(a) * 3.4f);
            // k % 3 gives each level two opposite pods, such as 0 and 3, which keeps the ring
            // balanced at every level.
            var car = b.Car(k % 3, spin, "Pod" + k, at, 180f - theta);
            // Turned 90° about z, the capsule lies along the car's x axis, the same way as its row
            // of two seats.
            Shapes.Make(w, car.carItself.Transform, "Pod", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(1.2f, 1.8f, 1.2f), colors[k % 3], new Vector3(0, 0, 90));
            b.SeatRow(car, 2, 0.9f, 0.3f);
        }
    }

    /// <summary>
    /// An arm with seats at its end, swinging and looping inside a ring; each level adds a row on
    /// both sides of the arm.
    /// </summary>
    internal static void FireBall(RideBuilder b, Transform u)
    {
        var w = b.World;
        var frames = G(w, u, "Frames");
        foreach (var z in new[] { -1.0f, 1.0f })
        {
            Shapes.Box(w, frames, "FrameW" + z, new Vector3(-1.6f, 4.3f, z), new Vector3(0.35f, 8.8f, 0.35f), C(0x546E7A), new Vector3(0, 0, -12));
            Shapes.Box(w, frames, "FrameE" + z, new Vector3(1.6f, 4.3f, z), new Vector3(0.35f, 8.8f, 0.35f), C(0x546E7A), new Vector3(0, 0, 12));
        }

        var ring = G(w, u, "Loop");
        for (var i = 0; i < 20; i++)
        {
            var a = i * 18f;
            var r = a * MathUtil.Deg2Rad;
            // Twenty pieces 18° apart, turned along the ring. Neighbours are 1.25 apart and each
            // is 1.3 long, so they overlap slightly. The centre at 4.6 is the height of the
            // rotor's pivot.
            Shapes.Box(w, ring, "Seg" + i, new Vector3(MathF.Sin(r) * 4f, 4.6f + MathF.Cos(r) * 4f, 0.9f), new Vector3(1.3f, 0.25f, 0.35f), C(0xFF5722), new Vector3(0, 0, -a));
        }

        // A pendulum that grows to ±150°, two full loops, then swings that die away to rest at the bottom.
        var rotor = b.Pivot(u, "Rotor", new Vector3(0, 4.6f, 0));
        Shapes.Make(w, rotor, "Hub", PrimitiveShape.Cylinder, new Vector3(0, 0, 0.6f), new Vector3(1.0f, 0.8f, 1.0f), C(0x546E7A), new Vector3(90, 0, 0));
        Shapes.Box(w, rotor, "Arm", new Vector3(0, -1.65f, 0.6f), new Vector3(0.35f, 3.3f, 0.3f), C(0x546E7A));
        b.Track(rotor, MotionChannel.AngleZ, RideMotion.Sampled(FireBallAngle, b.RideSeconds, 0.05f));
        // Steps of 16°, and the two innermost rows are also 16° apart, at -8 and 8. All six rows
        // so form one even arc from -40° to 40°, growing outward with each level.
        var angles = new[] { 8f, 24f, 40f };
        var colors = new[] { C(0xFFC107), C(0xFF9800) };
        for (var level = 0; level < 3; level++)
        {
            for (var side = 0; side < 2; side++)
            {
                var phi = side == 0 ? -angles[level] : angles[level];
                var a = phi * MathUtil.Deg2Rad;
                // Phi counts from straight below the pivot, so the rows hang at radius 3.3 with
                // the west one at a negative angle.
                var car = b.Car(level, rotor, $"Row{level}{(side == 0 ? "W" : "E")}", new Vector3(MathF.Sin(a) * 3.3f, -MathF.Cos(a) * 3.3f, 0));
                var ct = car.carItself.Transform;
                // Set after the car is made, because the builder takes only a yaw. Turning by phi
                // about z points the row's up direction at the pivot, so the riders' heads are
                // towards the centre.
                ct.LocalEulerAngles = new Vector3(0, 0, phi);
                Shapes.Box(w, ct, "Row", new Vector3(0, 0.2f, 0), new Vector3(1.0f, 0.8f, 1.6f), colors[side]);
                b.Seat(car, new Vector3(0, 0.6f, -0.4f), 180f);
                b.Seat(car, new Vector3(0, 0.6f, 0.4f), 180f);
            }
        }
    }

    /// <summary>
    /// The rotor's angle in degrees, in three phases that agree in both angle and speed where they
    /// meet, at 8 and 14 s. A change to the amplitude, the period or a phase time must keep that,
    /// or the ride will jerk.
    /// </summary>
    private static float FireBallAngle(float t)
    {
        const float amplitude = 150f;
        const float omega = 2f * MathF.PI / 4f;
        // The swing's speed through the bottom (degrees per second), carried into the loops and out of them.
        const float v = amplitude * omega;
        // By 8 s two whole periods of 4 s have passed: the sine is 0 and rising and the ramp is 1,
        // so the arm goes through the bottom at full speed v, about 236°/s.
        if (t < 8f)
            return amplitude * RideMotion.Ramp(t, 0f, 8f) * MathF.Sin(omega * t);
        if (t < 14f)
        {
            var d = 6f;
            var x = (t - 8f) / d;
            var x2 = x * x;
            var x3 = x2 * x;
            // A cubic from 0° to 720° over d = 6 s with speed v at both ends; the speeds are
            // multiplied by d because x runs from 0 to 1. Halfway, at 11 s, the two speed terms
            // cancel and the angle is exactly 360°.
            return (x3 - 2f * x2 + x) * d * v + (-2f * x3 + 3f * x2) * 720f + (x3 - x2) * d * v;
        }

        // The sine restarts at 14 s, rising from 0, so this phase takes over at speed v. The
        // amplitude shrinks to nothing by 22 s, which leaves the arm at 720°, the bottom.
        if (t < 22f)
            return 720f + amplitude * (1f - RideMotion.Ramp(t, 14f, 22f)) * MathF.Sin(omega * (t - 14f));
        return 720f;
    }

    /// <summary>
    /// Track points in ride-local space, joined back to the first to close the loop. The first
    /// point also places the station and the gate, so moving it moves them as well.
    /// </summary>
    private static readonly Vector3[] CoasterPoints =
    {
        new(-3.6f, 0.9f, -3.2f), new(0f, 0.9f, -3.6f), new(3.6f, 1.2f, -3.0f), new(4.2f, 3.0f, 0f),
        new(3.2f, 4.5f, 3.2f), new(0f, 2.2f, 3.9f), new(-3.2f, 3.8f, 3.0f), new(-4.2f, 2.0f, 0f),
    };

    /// <summary>
    /// Same rules as CoasterPoints. This track climbs higher, to 6.0, and has a point over the
    /// middle of the ride at height 3.2.
    /// </summary>
    private static readonly Vector3[] FigureEightPoints =
    {
        new(-3.4f, 0.9f, -3.6f), new(0f, 0.9f, -3.8f), new(3.4f, 2.5f, -3.0f), new(3.8f, 6.0f, 0f),
        new(2.0f, 1.5f, 2.5f), new(0f, 3.2f, 0f), new(-2.5f, 1.2f, 3.6f), new(-4.0f, 3.5f, 1.0f), new(-3.0f, 1.2f, -1.5f),
    };

    /// <summary>
    /// Six small cars, two for each level, that go round the track twice in a ride.
    /// </summary>
    internal static void RollerCoaster(RideBuilder b, Transform u)
    {
        var spline = CoasterTrack(b, u, CoasterPoints, C(0xD32F2F));
        for (var i = 0; i < 6; i++)
        {
            // Start distances 1.3 apart leave 0.3 between cars that are 1.0 long. All cars get the
            // same loop duration, so the train keeps together.
            var car = CoasterCar(b, spline, i / 2, i, 1.3f * i, 12.5f, new Vector3(1.1f, 0.7f, 1.0f), C(0x1E88E5));
            b.SeatRow(car, 2, 0.5f, 0.45f);
            // CoasterCar has just added this component, so it cannot be null here. Each car has
            // its own looper and needs its own calls.
            var looper = car.carItself.GetComponent<SplineLooper>()!;
            b.Call(1.0f, looper.Loop);
            // The first loop starts at 1.0 and lasts 12.5, so it is over at 13.5; the train stands
            // for a second and the second loop ends at 27.
            b.Call(14.5f, looper.Loop);
        }
    }

    /// <summary>
    /// Three longer cars, one for each level, that make a single loop of 28 starting at 1.0. Each
    /// has two rows of two seats, so the full train holds twelve, like the other coaster's.
    /// </summary>
    internal static void RollerCoaster2(RideBuilder b, Transform u)
    {
        var spline = CoasterTrack(b, u, FigureEightPoints, C(0xFFB300));
        for (var i = 0; i < 3; i++)
        {
            var car = CoasterCar(b, spline, i, i, 2.3f * i, 28f, new Vector3(1.1f, 0.8f, 2.0f), C(0x8E24AA));
            b.SeatRow(car, 2, 0.5f, 0.5f, -0.5f);
            b.SeatRow(car, 2, 0.5f, 0.5f, 0.5f);
            b.Call(1.0f, car.carItself.GetComponent<SplineLooper>()!.Loop);
        }
    }

    /// <summary>A closed track through <paramref name="points"/>: ties every 0.6, two rails, posts, the station and its gate.</summary>
    private static Spline CoasterTrack(RideBuilder b, Transform u, Vector3[] points, Color rail)
    {
        var w = b.World;
        var station = G(w, u, "Station");
        var p0 = points[0];
        Shapes.Box(w, station, "Deck", new Vector3(p0.X, 0.35f, p0.Z - 1.3f), new Vector3(3.0f, 0.7f, 1.4f), C(0xFFE082));
        Shapes.Box(w, station, "Roof", new Vector3(p0.X, 2.6f, p0.Z - 1.3f), new Vector3(3.2f, 0.15f, 1.8f), ParkPalette.White);
        Shapes.Box(w, station, "PostW", new Vector3(p0.X - 1.4f, 1.5f, p0.Z - 1.9f), new Vector3(0.12f, 2.2f, 0.12f), ParkPalette.White);
        Shapes.Box(w, station, "PostE", new Vector3(p0.X + 1.4f, 1.5f, p0.Z - 1.9f), new Vector3(0.12f, 2.2f, 0.12f), ParkPalette.White);

        // The gate lifts as the train leaves and drops when the ride is over: it spans the whole ride.
        var gate = b.Pivot(u, "Gate", new Vector3(p0.X, 0.9f, p0.Z - 0.65f));
        Shapes.Box(w, gate, "Bar", Vector3.Zero, new Vector3(2.6f, 0.1f, 0.1f), ParkPalette.Red);
        var f = b.RideSeconds;
        // The keys must be in rising time order, so the ride has to last more than 1.8 s: only
        // then does f - 1 come after 0.8.
        b.Track(gate, MotionChannel.PositionY, RideMotion.Keys((0f, 0f), (0.8f, 0.9f), (f - 1f, 0.9f), (f, 0f)));

        var trackObject = Shapes.Group(w, u, "Track");
        var spline = trackObject.AddComponent<Spline>();
        spline.Closed = true;
        // The points must be set before the length and positions are read below.
        spline.SetPoints(points);
        var track = trackObject.Transform;
        var ties = G(w, track, "Ties");
        var rails = G(w, track, "Rails");
        var posts = G(w, track, "Posts");
        // Rounding to a whole number of ties spreads them evenly round the loop, with no odd gap
        // at the join. A length of 30 gives 50 ties; a very short track still gets 8.
        var n = Math.Max(8, (int)MathF.Round(spline.Length / 0.6f));
        var grey = C(0x9E9E9E);
        var tieColor = C(0x6D4C41);
        for (var i = 0; i < n; i++)
        {
            // Points from the spline are brought into the track's local space, since the ties,
            // rails and posts are placed as its children. On the last pass the next point is at 1,
            // the end of the closed loop, so the last rail meets the first.
            var a = track.InverseTransformPoint(spline.EvaluatePosition((float)i / n));
            var c = track.InverseTransformPoint(spline.EvaluatePosition((float)(i + 1) / n));
            var along = c - a;
            var turn = MathUtil.LookRotation(along, Vector3.UnitY);
            // The sideways direction of this piece, used to set the rails 0.4 to each side of the
            // middle line.
            var right = Vector3.Transform(Vector3.UnitX, turn);
            var tie = Shapes.Box(w, ties, "Tie" + i, a, new Vector3(1.0f, 0.08f, 0.22f), tieColor);
            tie.Transform.LocalRotation = turn;
            foreach (var side in new[] { -0.4f, 0.4f })
            {
                // Centred between the two points and 0.02 longer than the distance, so that
                // neighbouring pieces overlap at the joints.
                var piece = Shapes.Box(w, rails, $"Rail{i}{(side < 0 ? "L" : "R")}", (a + c) / 2f + right * side + new Vector3(0, 0.06f, 0), new Vector3(0.09f, 0.09f, along.Length() + 0.02f), rail);
                piece.Transform.LocalRotation = turn;
            }

            // A post under every third tie, but only where the track is higher than 0.8. Boxes are
            // placed by their centre, so half the height stands it on the ground: a tie at 3.05
            // gets a post 3.0 high centred at 1.5.
            if (i % 3 == 0 && a.Y > 0.8f)
                Shapes.Box(w, posts, "Post" + i, new Vector3(a.X, (a.Y - 0.05f) / 2f, a.Z), new Vector3(0.12f, a.Y - 0.05f, 0.12f), grey);
        }

        return spline;
    }

    /// <summary>
    /// Makes one car of a train on a shared spline; the callers add the seats and schedule the
    /// loops.
    /// </summary>
    private static BasicThemeParkUnit.ThemeParkCar CoasterCar(RideBuilder b, Spline spline, int level, int index, float startDistance, float loopDuration, Vector3 size, Color color)
    {
        // The car is a child of the track, two below the unlocked object. Its position is left at
        // zero because SetStartPos sets the real one.
        var car = b.Car(level, spline.Transform, "Car" + index, Vector3.Zero);
        var ct = car.carItself.Transform;
        Shapes.Box(b.World, ct, "Body", new Vector3(0, size.Y / 2f, 0), size, color);
        Shapes.Box(b.World, ct, "Nose", new Vector3(0, size.Y * 0.75f, size.Z / 2f), new Vector3(size.X * 0.9f, size.Y * 0.5f, 0.12f), ParkPalette.White);
        var looper = car.carItself.AddComponent<SplineLooper>();
        looper.spline = spline;
        looper.startDistance = startDistance;
        looper.loopDuration = loopDuration;
        looper.offset = new Vector2(0f, 0.1f);
        // Comes last, after the spline, distance and offset it places the car by have been set.
        looper.SetStartPos();
        return car;
    }
}
