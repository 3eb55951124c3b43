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

        /// <summary>Centres, in the keeper's space, of spheres of <see cref="bodyRadius"/> that cover the vehicle's body; none for a body the keeper's own collider covers.</summary>
        public Vector3[] bodyProbes = Array.Empty<Vector3>();

        public float bodyRadius;
    }
}
