namespace Orvane;

/// <summary>A toilet cabin as a visiting customer uses it.</summary>
public interface IToiletCabin
{
    /// <summary>Where the customer stands before it walks in.</summary>
    Vector3 EntryPoint { get; }

    /// <summary>The seat inside.</summary>
    Vector3 SitPoint { get; }

    /// <summary>Marks the cabin taken and uses one unit of its paper.</summary>
    void GetOccupied();

    /// <summary>Frees the cabin.</summary>
    void EndOccupation();
}
