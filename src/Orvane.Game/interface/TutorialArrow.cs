namespace Orvane;

/// <summary>A guide arrow in the park that hides itself when the keeper walks into it.</summary>
public sealed class TutorialArrow : OrvaneObject, IKeysSavedState
{
    public const string SeenSuffix = "_tutorial";
    public const float FocusDelay = 0.5f;

    /// <summary>On: a one-time guide with its own camera focus, remembered once reached. Off: it only hides when reached.</summary>
    public bool playTutorial;

    public string SeenKey => Transform.PathFromRoot() + SeenSuffix;

    protected override void Start()
    {
        if (!playTutorial)
            return;
        if (World.Prefs.HasKey(SeenKey))
        {
            World.Destroy(GameObject);
            return;
        }

        GameController.Instance.FocusCamera.FocusOn(Transform.Position, false, FocusDelay, GatherMoneyTutorial.OrthoSize);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Constants.Tags.PLAYER))
            return;
        GameObject.SetActive(false);
        if (!playTutorial)
            return;
        var prefs = World.Prefs;
        prefs.SetInt(SeenKey, 1);
        prefs.Flush();
    }
}
