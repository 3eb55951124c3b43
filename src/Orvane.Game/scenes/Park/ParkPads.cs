namespace Orvane;

/// <summary>Pads placed by the park's units.</summary>
public static class ParkPads
{
    /// <summary>A payment pad as a direct, unscaled child of its unit.</summary>
    public static PaymentField Pad(World world, Transform unit, string name, Vector3 localPosition) =>
        Prefabs.AddPaymentPad(world, unit, localPosition, null, name);
}
