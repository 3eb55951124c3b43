using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// A camera at its object's transform, looking along +z. Screen positions are pixels from the
/// bottom-left corner of the world's screen; the third component is the depth along the view.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Orthographic by default; false falls back to a perspective view of <see cref="FieldOfView"/>.</summary>
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = Color.FromHex(0x7EC8E3);

    /// <summary>The running world's main camera (see <see cref="MainOf"/>).</summary>
    public static Camera? Main => World.Current is { } w ? MainOf(w) : null;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? MainOf(World world) => world.FindService<CameraRegistry>()?.Main;

    public float PixelWidth => World.Screen.Width;
    public float PixelHeight => World.Screen.Height;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    protected internal override void OnEnable() => CameraRegistry.For(World).Add(this);

    protected internal override void OnDisable() => CameraRegistry.For(World).Remove(this);

    /// <summary>Pixels per world unit at depth 1 (perspective) or at any depth (orthographic).</summary>
    private float PixelScale(float height) => Orthographic
        ? height * 0.5f / MathF.Max(OrthographicSize, 1e-6f)
        : height * 0.5f / MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float w = PixelWidth, h = PixelHeight;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var k = PixelScale(h);
        if (Orthographic)
            return new Vector3(w * 0.5f + local.X * k, h * 0.5f + local.Y * k, local.Z);
        var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        return new Vector3(w * 0.5f + local.X / z * k, h * 0.5f + local.Y / z * k, local.Z);
    }

    /// <summary>The world point under a screen point at the depth given in its third component.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float w = PixelWidth, h = PixelHeight;
        var k = PixelScale(h);
        var x = (screen.X - w * 0.5f) / k;
        var y = (screen.Y - h * 0.5f) / k;
        var local = Orthographic ? new Vector3(x, y, screen.Z) : new Vector3(x * screen.Z, y * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
            return (ScreenToWorldPoint(new Vector3(screen, NearClip)), Transform.Forward);
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip));
        return (near, Vector3.Normalize(near - Transform.Position));
    }
}
