/// <summary>Keypad 1 to 9 (and the keys after them) switch to the listed virtual cameras; the others go off half a second later.</summary>
public sealed class VelkController : Behaviour
{
    public const int FirstKeyCode = 257;
    public const float ResetDelay = 0.5f;

    private int currentCam;

    public VirtualCamera[] cams = Array.Empty<VirtualCamera>();

    /// <summary>The index of the camera chosen last.</summary>
    public int CurrentCam => currentCam;

    protected override void Update()
    {
        var input = World.Input;
        for (var i = 0; i < cams.Length; i++)
        {
            if (!input.GetKeyDown(FirstKeyCode + i))
                continue;
            cams[i].GameObject.SetActive(true);
            currentCam = i;
            Invoke(nameof(ResetOthers), ResetDelay);
        }
    }

    public void ResetOthers()
    {
        for (var i = 0; i < cams.Length; i++)
            cams[i].GameObject.SetActive(i == currentCam);
    }
}
