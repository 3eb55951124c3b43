/*
 * Availability as one yes-or-no answer, which ICustomerRide includes for rides.
 */
namespace Orvane;

public interface IBusyObject
{
    bool IsAvailable { get; }
}
