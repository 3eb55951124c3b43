using Orvane.Desktop.Rendering;

namespace Orvane.Desktop.Tests;

/// <summary>The draw matrices of posed figure parts, composed the way the renderer walks down to them; no window.</summary>
public sealed class PosedRigTests
{
    private static World NewWorld() => new(new WorldOptions { LogSink = new CaptureLogSink() });

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static Engine.Transform Part(Engine.Transform pivot, string name)
    {
        for (var i = 0; i < pivot.ChildCount; i++)
        {
            if (pivot.GetChild(i).Name == name)
                return pivot.GetChild(i);
        }

        throw new InvalidOperationException($"{pivot.Name} has no {name}");
    }

    // Top-down, as the renderer does: the root's own matrix, then each child through the posed rig.
    private static Matrix4x4 DrawMatrix(in PosedRig posed, Engine.Transform t) =>
        t.Parent == null ? t.LocalMatrix : posed.ChildWorld(t, DrawMatrix(posed, t.Parent));

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, drawn at {actual}");
    }

    [Fact]
    public void a_leg_swung_forward_turns_about_its_hip_in_the_figure_s_own_facing()
    {
        var world = NewWorld();
        var root = new GameObject(world, "Walker");
        root.Transform.Position = new Vector3(2f, 0f, 0f);
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // facing +x
        var hip = Child(root, "LeftLeg", new Vector3(0f, 1f, 0f));
        var leg = Child(hip, "Segment", new Vector3(0f, -0.5f, 0f));
        leg.Transform.LocalScale = new Vector3(0.2f, 1f, 0.2f);
        var rig = root.AddComponent<FigureRig>();
        rig.LeftLeg = hip.Transform;

        var still = new PosedRig(rig, FigurePose.Identity);
        Assert.Equal(leg.Transform.LocalToWorldMatrix, DrawMatrix(still, leg.Transform));

        var pose = FigurePose.Identity;
        pose.LeftLeg = PartPose.Euler(-90f);
        var posed = new PosedRig(rig, pose);
        var m = DrawMatrix(posed, leg.Transform);
        // The hip stays put, the foot points the way the figure faces, the leg's back turns under it.
        Near(new Vector3(2f, 1f, 0f), Vector3.Transform(new Vector3(0f, 0.5f, 0f), m));
        Near(new Vector3(3f, 1f, 0f), Vector3.Transform(new Vector3(0f, -0.5f, 0f), m));
        Near(new Vector3(2.5f, 0.9f, -0.1f), Vector3.Transform(new Vector3(0.5f, 0f, -0.5f), m));
        Near(new Vector3(2.5f, 1.1f, 0.1f), Vector3.Transform(new Vector3(-0.5f, 0f, 0.5f), m));
        // The scene itself is never written.
        Assert.Equal(Quaternion.Identity, hip.Transform.LocalRotation);
        Near(new Vector3(2f, 0.5f, 0f), leg.Transform.Position);
    }

    [Fact]
    public void a_pose_shift_moves_the_part_in_its_own_turned_space()
    {
        var world = NewWorld();
        var root = new GameObject(world, "Walker");
        var neck = Child(root, "Head", new Vector3(0f, 1.4f, 0f));
        neck.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var face = Child(neck, "Face", new Vector3(0f, 0.2f, 0f));
        var rig = root.AddComponent<FigureRig>();
        rig.Head = neck.Transform;

        var pose = FigurePose.Identity;
        pose.Head = new PartPose(Quaternion.Identity, new Vector3(0f, 0f, 0.1f)); // forward along the turned neck: +x
        Near(new Vector3(0.1f, 1.6f, 0f), Vector3.Transform(Vector3.Zero, DrawMatrix(new PosedRig(rig, pose), face.Transform)));
    }

    [Fact]
    public void a_seated_body_lowers_the_head_and_limbs_beside_it_and_the_legs_reach_forward()
    {
        var world = NewWorld();
        var root = new GameObject(world, "Visitor");
        var rig = Prefabs.BuildFigureBody(root, Prefabs.CustomerLook(0));
        var face = Part(rig.Head!, "Face");
        var hand = Part(rig.RightArm!, "Hand");
        var shoe = Part(rig.LeftLeg!, "Shoe");

        var pose = FigurePose.Identity;
        pose.Body = new PartPose(Quaternion.Identity, new Vector3(0f, -0.35f, 0f));
        pose.LeftLeg = PartPose.Euler(-90f);
        var posed = new PosedRig(rig, pose);

        Near(face.Position - new Vector3(0f, 0.35f, 0f), Vector3.Transform(Vector3.Zero, DrawMatrix(posed, face)));
        Near(hand.Position - new Vector3(0f, 0.35f, 0f), Vector3.Transform(Vector3.Zero, DrawMatrix(posed, hand)));
        // Hip at 0.78 − 0.35; the shoe sits 0.66 down the leg and 0.05 ahead of it, so turned forward it lies ahead, raised by 0.05.
        Near(new Vector3(-0.12f, 0.48f, 0.66f), Vector3.Transform(Vector3.Zero, DrawMatrix(posed, shoe)));
    }

    [Fact]
    public void a_leaning_body_carries_the_head_over_its_waist()
    {
        var world = NewWorld();
        var root = new GameObject(world, "Visitor");
        var rig = Prefabs.BuildFigureBody(root, Prefabs.CustomerLook(1));
        var face = Part(rig.Head!, "Face");
        var pose = FigurePose.Identity;
        pose.Body = PartPose.Euler(30f);

        // The face is 0.8 above the waist: a 30° lean puts it 0.4 ahead and 0.8·cos30 up.
        var at = Vector3.Transform(Vector3.Zero, DrawMatrix(new PosedRig(rig, pose), face));
        Near(new Vector3(0f, 0.78f + 0.8f * MathF.Cos(MathF.PI / 6f), 0.4f), at);
    }
}
