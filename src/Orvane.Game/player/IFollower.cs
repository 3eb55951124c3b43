namespace Orvane;

/// <summary>A figure that can follow an employee to a ride: what the leader reads and writes on it.</summary>
public interface IFollower
{
    /// <summary>The follower's place in its leader's group, and the index of its follow point.</summary>
    int followPositionIndex { get; set; }

    BaseEmployee? followedEmployee { get; set; }

    /// <summary>The ride kind the follower wants.</summary>
    ThemeParkToy targetToyClass { get; set; }

    /// <summary>Asks for a ride kind; whoever answers sets <see cref="targetToyClass"/> before this returns.</summary>
    void SetupTargetToy(bool sendHalfFullToys);

    /// <summary>Tells the follower its leader reached <paramref name="ride"/>; true when it wants that ride's kind.</summary>
    bool NotifyOnThemeParkToy(IThemeParkRide ride, int index);
}
