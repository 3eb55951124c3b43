/// <summary>One outfit as the shop offers it: its index in the keeper's outfit list, price, button picture and name.</summary>
public sealed class SkinConfig
{
    /// <summary>The outfit's index in <see cref="Orvane.PlayerController.skins"/>.</summary>
    public int skinIndex;

    /// <summary>Price in dollars.</summary>
    public int price;

    public Sprite? skinIcon;

    public string skinName = string.Empty;
}
