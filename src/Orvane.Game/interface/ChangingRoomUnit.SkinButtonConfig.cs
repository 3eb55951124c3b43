namespace Orvane;

public sealed partial class ChangingRoomUnit
{
    /// <summary>One outfit on offer and the tile made for it.</summary>
    public sealed class SkinButtonConfig
    {
        public SkinConfig skinConfig = null!;

        /// <summary>Made by the shop at start-up.</summary>
        public SkinButton? skinButton;
    }
}
