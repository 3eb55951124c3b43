namespace Orvane;

/// <summary>A carried item (a toilet-paper roll); one step of a carrier's stack.</summary>
public sealed class Prop : OrvaneObject
{
    public const float PlaceTime = 0.15f;

    public float propHeight = 0.4f;

    public float PropHeight => propHeight;

    /// <summary>Re-parents the prop under <paramref name="parent"/> where it stands, then hops it into place.</summary>
    public void Place(Transform parent, Vector3 localPos, Vector3 localRot, float jumpPower)
    {
        Transform.SetParent(parent, true);
        Transform.LocalJumpTo(localPos, jumpPower, 1, PlaceTime);
        Transform.LocalRotateTo(localRot, PlaceTime);
    }
}
