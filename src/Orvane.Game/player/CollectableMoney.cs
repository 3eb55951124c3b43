namespace Orvane;

/// <summary>A money bill: thrown onto grids and pads, flown into the keeper when collected, reset when pooled.</summary>
public sealed class CollectableMoney : OrvaneObject
{
    /// <summary>The orientation of a bill fresh from the pool: lying flat.</summary>
    public static readonly Vector3 ResetEulerAngles = new(-90f, 0f, 0f);

    /// <summary>The keeper touched this bill; raised by the keeper's physics step.</summary>
    public Action<CollectableMoney>? PlayerInRange;

    public void OnPlayerInRange() => PlayerInRange?.Invoke(this);

    /// <summary>Run by the pool (message "ResetObject") while the bill is still active.</summary>
    public void ResetObject()
    {
        Transform.SetParent(null, true);
        Transform.LocalEulerAngles = ResetEulerAngles;
        Transform.LocalScale = Vector3.One;
    }
}
