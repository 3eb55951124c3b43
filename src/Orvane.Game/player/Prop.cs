namespace Orvane;

/// <summary>A carried item (a toilet-paper roll); one step of a carrier's stack.</summary>
public sealed class Prop : OrvaneObject
{
    public const float PlaceTime = 0.15f;

    public float propHeight = 0.4f;

    public float PropHeight => propHeight;

    /// <summary>The shelf that made this roll and takes it back once it has been used; none for a roll made elsewhere.</summary>
    public Shelf? Origin { get; internal set; }

    private IPropUser? _usedBy;
    private Action? _onUsed;

    /// <summary>The callback that hands the roll to <paramref name="user"/> when its last flight ends; made once per roll.</summary>
    internal Action WhenUsedBy(IPropUser user)
    {
        _usedBy = user;
        return _onUsed ??= OnUsed;
    }

    private void OnUsed()
    {
        var user = _usedBy;
        _usedBy = null;
        user?.PropUsed(this);
    }

    /// <summary>Re-parents the prop under <paramref name="parent"/> where it stands, then hops it into place.</summary>
    public void Place(Transform parent, Vector3 localPos, Vector3 localRot, float jumpPower)
    {
        Transform.SetParent(parent, true);
        Transform.LocalJumpTo(localPos, jumpPower, 1, PlaceTime);
        Transform.LocalRotateTo(localRot, PlaceTime);
    }
}
