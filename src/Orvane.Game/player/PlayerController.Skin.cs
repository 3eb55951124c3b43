namespace Orvane;

public partial class PlayerController
{
    /// <summary>One outfit of the keeper: the animator that drives its rig and the objects shown while it is worn.</summary>
    public sealed class Skin
    {
        /// <summary>Several outfits may share one animator.</summary>
        public Animator? animator;

        /// <summary>The shop's record of this outfit; the keeper does not read it.</summary>
        public SkinConfig? skinConfig;

        public GameObject[] skinObjects = Array.Empty<GameObject>();
    }
}
