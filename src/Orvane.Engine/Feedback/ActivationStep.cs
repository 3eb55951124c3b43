/*
 * Sets the target's own active flag once, in Begin; Duration stays 0, so the player ends the step
 * in the same pass, and only RestoreInitialValues undoes the switch.
 */
namespace Orvane.Engine;

/// <summary>Switches an object on or off at the step's delay.</summary>
public sealed class ActivationStep : FeedbackStep
{
    /// <summary>
    /// Kept across replays, so a second play does not take the switched state for the initial one.
    /// </summary>
    private bool _initialActive;

    public ActivationStep(GameObject target, bool active)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Active = active;
    }

    public GameObject Target { get; set; }

    /// <summary>The state the step sets.</summary>
    public bool Active { get; set; }

    protected internal override void CaptureInitialValues() => _initialActive = Target.ActiveSelf;

    protected internal override void RestoreInitialValues()
    {
        if (!Target.IsDestroyed)
            Target.SetActive(_initialActive);
    }

    protected internal override void Begin(FeedbackPlayer player)
    {
        if (!Target.IsDestroyed)
            Target.SetActive(Active);
    }
}
