/*
 * Sets up one staff room by handing ParkStaff.BuildRoom its places, its sign and a callback that
 * makes the cleaner. Build reads the carnival's throwGroups, so the carnival has to be built
 * first. The stalls' game objects reach the cleaner as its targets through the callback, in the
 * order the carnival holds them.
 */
namespace Orvane;

/// <summary>The cleaner's room on service strip A, facing the walk, and its cleaner who keeps the carnival's stalls.</summary>
public static class ParkCleaner
{
    public const string RoomName = "CleanerRoom";
    public static readonly Vector3 Hut = new(14.2f, 0f, 64.2f);
    public static readonly Vector3 UnitPad = new(11.6f, 0f, 64.2f);
    public static readonly Vector3 LevelPad = new(11.6f, 0f, 61.6f);
    public static readonly Vector3 Home = new(12.6f, 0f, 66.8f);

    /// <summary>Facing west, toward the walk.</summary>
    public const float Yaw = 270f;

    public static StaffUnit Build(World world, Transform parent, BallThrowGame carnival)
    {
        var targets = new GameObject[carnival.throwGroups.Length];
        for (var i = 0; i < targets.Length; i++)
            targets[i] = carnival.throwGroups[i].GameObject;
        return ParkStaff.BuildRoom(world, parent, RoomName, Hut, Yaw, UnitPad, LevelPad, ParkStaff.CleanerTeal, BroomSign, marks =>
        {
            var cleaner = Prefabs.BuildCleaner(world, "Cleaner", targets, marks);
            cleaner.Transform.Position = Home;
            cleaner.Transform.LocalEulerAngles = new Vector3(0f, Yaw, 0f);
            return cleaner;
        });
    }

    /// <summary>The cleaners' sign: a big broom leaning on the hut's front corner.</summary>
    private static void BroomSign(World world, Transform parent, Color color)
    {
        // Half the hut's size plus 0.2 on both axes, so the broom stands just outside the corner
        // at any hut size.
        var corner = new Vector3(ParkStaff.HutSize.X / 2f + 0.2f, 0f, ParkStaff.HutSize.Z / 2f + 0.2f);
        var broom = Shapes.Group(world, parent, "Broom", corner);
        // The tilt sits on the group, so all three pieces lean together.
        broom.Transform.LocalEulerAngles = new Vector3(0f, 0f, -12f);
        Shapes.Cylinder(world, broom.Transform, "Handle", new Vector3(0f, 0.45f, 0f), 0.05f, 2.6f, ParkPalette.Wood);
        Shapes.Box(world, broom.Transform, "Head", new Vector3(0f, 0.45f, 0f), new Vector3(0.8f, 0.16f, 0.22f), color);
        // Before the tilt the bristles span 0.02 to 0.38 in height and the head starts at 0.37, so
        // no gap shows between them.
        Shapes.Box(world, broom.Transform, "Bristles", new Vector3(0f, 0.2f, 0f), new Vector3(0.76f, 0.36f, 0.16f), Color.FromHex(0xFFCA28));
    }
}
