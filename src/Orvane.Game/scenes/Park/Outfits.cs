namespace Orvane;

/// <summary>The keeper's outfits sold at the outfit shop, in outfit-index order; outfit 0 is owned from the start.</summary>
public static class Outfits
{
    public static readonly string[] Names = { "Keeper", "Ranger", "Chef", "Astronaut", "Royal" };
    public static readonly int[] Prices = { 0, 600, 1800, 6000, 15000 };

    /// <summary>Shirt and sleeve colour of each outfit.</summary>
    public static readonly Color[] Shirts =
    {
        Color.FromHex(0x43A047), Color.FromHex(0xC5A46D), Color.FromHex(0xFAFAFA), Color.FromHex(0xCFD8DC), Color.FromHex(0x6A1B9A),
    };

    public static int Count => Names.Length;

    /// <summary>Fresh records for one scene, each with its shop picture.</summary>
    public static SkinConfig[] Create()
    {
        var configs = new SkinConfig[Count];
        for (var i = 0; i < configs.Length; i++)
            configs[i] = new SkinConfig { skinIndex = i, price = Prices[i], skinName = Names[i], skinIcon = Prefabs.OutfitIcon(i) };
        return configs;
    }
}
