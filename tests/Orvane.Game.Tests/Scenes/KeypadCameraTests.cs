/*
 * Presses four keypad keys in turn in the loaded park and checks, after each, which virtual camera
 * is live and that the places it must show project inside the 1080 by 1920 screen. The keys run in
 * the order of the views table, which ends on FollowCamera because the closing checks on the
 * keeper's position need that view.
 */
namespace Orvane.Tests.Scenes;

public sealed class KeypadCameraTests
{
    [Fact]
    public void Keypad_keys_show_the_entrance_each_section_and_the_keeper_again_in_the_real_park()
    {
        using var t = new GameTestWorld();
        t.World.LoadSceneNow(1);
        t.Step(3);
        var c = GameController.Instance;
        // Single makes the test fail here if the root objects hold no VelkController or more than
        // one.
        var velk = t.World.RootObjects.Select(go => go.GetComponent<VelkController>()).Single(v => v != null)!;
        var brain = c.MainCamera.GetComponent<CameraBrain>()!;
        var rides = c.AreaController.AreaMap[Area.AreaType.ThemePark].units;
        var sectionA = c.CustomerSpawner.sections[0];
        var sectionB = c.CustomerSpawner.sections[1];
        Vector3[] Points(params Transform[] ts) => ts.Select(x => x.Position).ToArray();

        // Z = 80 divides the rides between the two section views; a ride exactly on it would be
        // checked in neither.
        var views = new (int Key, string Camera, Vector3[] MustShow)[]
        {
            (258, "EntranceView", Points(sectionA.receptionUnit.interactionArea.Transform, sectionA.customerSpawnPos, sectionA.customerExitPos, c.Player.Transform)),
            (259, "SectionAView", rides.Where(r => r.Transform.Position.Z < 80f).Select(r => r.Transform.Position)
                .Concat(Points(c.AreaController.AreaMap[Area.AreaType.Toilet].units[0].Transform, c.AreaController.AreaMap[Area.AreaType.Carnival].units[0].Transform)).ToArray()),
            (260, "SectionBView", rides.Where(r => r.Transform.Position.Z > 80f).Select(r => r.Transform.Position)
                .Concat(Points(sectionB.receptionUnit.interactionArea.Transform, c.AreaController.AreaMap[Area.AreaType.Toilet].units[1].Transform)).ToArray()),
            (257, "FollowCamera", Points(c.Player.Transform)),
        };
        foreach (var (key, camera, mustShow) in views)
        {
            t.World.Input.KeyDown(key);
            t.Step();
            t.World.Input.KeyUp(key);
            t.Step(90);
            Assert.Equal(camera, brain.ActiveVirtualCamera?.Name);
            // Comparing the whole list also proves that the other cameras in cams were switched
            // off.
            Assert.Equal(new[] { camera }, velk.cams.Where(v => v.GameObject.ActiveSelf).Select(v => v.Name));
            foreach (var p in mustShow)
            {
                var s = c.MainCamera.WorldToScreenPoint(p);
                Assert.True(s.X is > 0f and < 1080f && s.Y is > 0f and < 1920f, $"{camera}: {p} is at {s}, off the screen");
            }
        }

        // Back on the keeper's view, the camera follows him again.
        var screen = c.MainCamera.WorldToScreenPoint(c.Player.Transform.Position);
        // The screen's centre is (540, 960), so the keeper may stand at most 40 pixels off it
        // across and 60 up or down.
        Assert.InRange(screen.X, 500f, 580f);
        Assert.InRange(screen.Y, 900f, 1020f);
        Assert.Empty(t.Log.Errors);
    }
}
