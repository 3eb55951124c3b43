namespace Orvane;

/// <summary>A ride as customers and the spawner use it: its kind, its line, whether it is open and how full it is.</summary>
public interface ICustomerRide : IThemeParkRide, ICustomerQueueOwner, IBusyObject
{
    /// <summary>Seats of the unlocked levels not yet taken this cycle.</summary>
    int RemainingSeats { get; }

    /// <summary>Riders seated this cycle.</summary>
    int SittingCustomerCount { get; }
}
