namespace Orvane;

public partial class PlayerController
{
    /// <summary>One vehicle of the speed buff: shown while it runs, with the keeper's seat and its followers' seats.</summary>
    public sealed class SpeedBuffVisual
    {
        public GameObject? visualObject;
        public SpeedBuffType speedBuffType;

        /// <summary>The animator state the keeper plays while seated.</summary>
        public string animName = Constants.Animations.SIT_IDLE;

        public Transform? speedBuffParent;

        /// <summary>The followers' seats, by follow index.</summary>
        public Transform[] customerSitPoints = Array.Empty<Transform>();
    }
}
