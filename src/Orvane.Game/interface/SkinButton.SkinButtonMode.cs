namespace Orvane;

public sealed partial class SkinButton
{
    /// <summary>What a tile shows.</summary>
    public enum SkinButtonMode
    {
        /// <summary>Not owned: the price with the locked look.</summary>
        Locked = 0,

        /// <summary>Owned, not worn.</summary>
        Unlocked = 1,

        /// <summary>The outfit the keeper wears.</summary>
        Active = 2,
    }
}
