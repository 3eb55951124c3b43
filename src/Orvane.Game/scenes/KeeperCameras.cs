namespace Orvane;

/// <summary>The main camera with its brain, the virtual camera that follows the keeper, and the focus queue's ring.</summary>
public static class KeeperCameras
{
    /// <summary>Looking north and 55° down on the keeper from 40 units away.</summary>
    public static readonly Vector3 ViewAngles = new(55f, 0f, 0f);

    public const float FollowDistance = 40f;
    public const float FollowOrthographicSize = 16f;
    public const float FocusDistance = 40f;
    public const int FocusCameraCount = 2;

    public static readonly Color Sky = Color.FromHex(0xBFE6FF);

    public static void Build(World world, GameController controller)
    {
        var keeper = controller.Player.Transform;
        var main = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.EulerAngles = ViewAngles;
        main.Transform.Position = keeper.Position - main.Transform.Forward * FollowDistance;
        var camera = main.AddComponent<Camera>();
        camera.OrthographicSize = FollowOrthographicSize;
        camera.BackgroundColor = Sky;
        controller.mainCamera = camera;
        main.AddComponent<CameraBrain>();

        var follow = new GameObject(world, "FollowCamera");
        follow.Transform.EulerAngles = ViewAngles;
        var followCam = follow.AddComponent<VirtualCamera>();
        followCam.OrthographicSize = FollowOrthographicSize;
        followCam.Follow = keeper;
        followCam.FollowOffset = new Vector3(0f, 0f, -FollowDistance);
        var lean = follow.AddComponent<CameraOffset>();
        lean.VirtualCamera = followCam;
        controller.Player.cameraOffset = lean;

        // Switched on one at a time by the focus queue; they share the follow camera's rotation.
        var focus = controller.FocusCamera;
        focus.focusDistance = FocusDistance;
        focus.vCams = new VirtualCamera[FocusCameraCount];
        for (var i = 0; i < FocusCameraCount; i++)
        {
            var go = new GameObject(world, "FocusCamera" + i);
            go.Transform.EulerAngles = ViewAngles;
            focus.vCams[i] = go.AddComponent<VirtualCamera>();
            focus.vCams[i].OrthographicSize = FollowOrthographicSize;
            go.SetActive(false);
        }
    }
}
