/// <summary>A billboard: takes the main camera's rotation every frame, turned to face it when flipped.</summary>
public sealed class LookAtCamera : Behaviour
{
    private Transform? _cameraTransform;

    public bool flip = true;

    protected override void Start() => _cameraTransform = Camera.MainOf(World)?.Transform;

    protected override void Update()
    {
        // A scene without a main camera leaves the object as it is.
        if (_cameraTransform == null || _cameraTransform.GameObject.IsDestroyed)
            return;
        Transform.Rotation = _cameraTransform.Rotation;
        if (flip)
            Transform.Forward = -Transform.Forward;
    }
}
