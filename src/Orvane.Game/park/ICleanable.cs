namespace Orvane;

/// <summary>Something a cleaner keeps clean: it says when it needs cleaning, where to stand, and takes the cleaner on.</summary>
public interface ICleanable
{
    /// <summary>False while it needs cleaning.</summary>
    bool IsClean { get; }

    /// <summary>Its own object; cleaners measure their distance to it.</summary>
    GameObject SceneObject { get; }

    /// <summary>Where a cleaner stands to clean it.</summary>
    Vector3 CleanPos { get; }

    /// <summary>A cleaner has arrived and starts cleaning.</summary>
    void GetCleanedByEmployee(Cleaner cleaningEmployee);
}
