namespace Orvane;

/// <summary>Pads placed by the park's units.</summary>
public static class ParkPads
{
    /// <summary>A payment pad as a direct, unscaled child of its unit.</summary>
    public static PaymentField Pad(World world, Transform unit, string name, Vector3 localPosition)
    {
        var go = Shapes.Group(world, unit, name, localPosition);
        return go.AddComponent<PaymentField>();
    }
}
