namespace Orvane;

/// <summary>The physics layers the park uses, defined once per world.</summary>
public static class ParkLayers
{
    public const string MONEY = "Money";
    public const int MoneyLayer = 8;

    /// <summary>Defines the park's layers when the world does not have them yet; returns the "Money" layer.</summary>
    public static int EnsureMoney(World world)
    {
        var layer = world.Layers.NameToLayer(MONEY);
        if (layer >= 0)
            return layer;
        world.Layers.Define(MoneyLayer, MONEY);
        return MoneyLayer;
    }
}
