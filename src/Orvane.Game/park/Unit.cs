/*
 * Loads a unit's level and state from the saved preferences, shows the matching set of objects and
 * carries the unit from locked to purchased. Init has to run before StartGame, which acts on the
 * state Init loaded. EnablePaymentField sets up the pad and listens to it; its payment reaches
 * OnPaymentComplete, which stores the new state, swaps the visuals, plays the appearance, raises
 * the unlock events and then hands over to the unlock controller. Subclasses override the virtual
 * steps to add purchases of their own.
 */
namespace Orvane;

/// <summary>A purchasable piece of the park: locked or purchased, with its level and state saved under its scene path.</summary>
public abstract class Unit : OrvaneObject, IBusyObject
{
    public const string LevelSuffix = "_level";
    public const string StateSuffix = "_state";
    public const float AppearDuration = 0.3f;
    public const float AppearStagger = 0.05f;

    public PaymentField PaymentField = null!;
    public GameObject lockedObjects = null!;
    public GameObject unlockedObjects = null!;
    public int level;
    public UnitStateEnum state;
    public DynamicBatcher? unlockBatcher;
    public Events events = new();

    public UnitStateEnum State => state;

    /// <summary>
    /// Being purchased is not enough: a unit inside a deactivated parent is unavailable too.
    /// </summary>
    public virtual bool IsAvailable => GameObject.ActiveInHierarchy && state == UnitStateEnum.Purchased;

    /// <summary>The highest level a saved level may name.</summary>
    protected virtual int TopLevel => int.MaxValue;

    public override void Init()
    {
        base.Init();
        PaymentField.GameObject.SetActive(false);
        // Both keys hang on the scene path, so renaming or reparenting the unit makes it look
        // under new keys and leaves its earlier progress behind.
        var path = Transform.PathFromRoot();
        var prefs = World.Prefs;
        level = prefs.GetInt(path + LevelSuffix, level, 0, TopLevel);
        state = (UnitStateEnum)prefs.GetInt(path + StateSuffix, (int)state, (int)UnitStateEnum.Locked, (int)UnitStateEnum.Purchased);
        // These reactions run with level and state already loaded, but before any object is shown
        // or hidden.
        events.ExecuteBeforeInit.Invoke();
        ActivateVisuals();
        // A unit loaded as purchased plays no appearance, so batching starts here; after a first
        // purchase PlayAppearAnimation starts it from a tween instead.
        if (state == UnitStateEnum.Purchased && unlockBatcher != null)
            unlockBatcher.EnableBatching();
    }

    public override void StartGame()
    {
        base.StartGame();
        if (state == UnitStateEnum.Purchased)
            Unlocked();
    }

    /// <summary>
    /// A plain unit has only the one purchase, so a step of another type never holds it back and
    /// counts as done.
    /// </summary>
    public virtual bool IsPurchased(PurchaseStep step) => step.unlockType != PurchaseType.Standard || state == UnitStateEnum.Purchased;

    public virtual Vector3 GetPurchaseFocusPos(PurchaseStep step) => FocusPosOf(PaymentField);

    public virtual void EnablePaymentField(PurchaseStep step)
    {
        PaymentField.Initialize(step.price);
        // Opened twice in a run, the pad must still hold one subscription: one payment, one purchase.
        PaymentField.PaymentComplete -= OnPaymentComplete;
        PaymentField.PaymentComplete += OnPaymentComplete;
        events.OnPayToUnlockEvent.Invoke();
    }

    /// <summary>
    /// ActivateVisuals has already invoked the same list, in Init or during the purchase, so its
    /// reactions must bear being run again.
    /// </summary>
    public virtual void Unlocked() => events.ExecuteOnAnyUnlock.Invoke();

    public virtual void FirstUnlock() => PlayAppearAnimation();

    public void ActivateVisuals()
    {
        if (state == UnitStateEnum.Purchased)
        {
            events.ExecuteOnAnyUnlock.Invoke();
            unlockedObjects.SetActive(true);
            lockedObjects.SetActive(false);
        }
        else
        {
            lockedObjects.SetActive(true);
            unlockedObjects.SetActive(false);
        }
    }

    public void OnPaymentComplete(PaymentField pad)
    {
        pad.PaymentComplete -= OnPaymentComplete;
        pad.GameObject.SetActive(false);

        // The first purchase runs once, whatever reopened the pad.
        if (state == UnitStateEnum.Purchased)
            return;
        // The state changes first because Save writes it and ActivateVisuals picks the visible
        // objects by it.
        state = UnitStateEnum.Purchased;
        Save();
        ActivateVisuals();
        FirstUnlock();
        Unlocked();
        events.OnFirstUnlockEvent.Invoke();
        events.RaiseFirstUnlockAction(this);
        // Comes last, when the purchase is stored and its events have run, so the step check meets
        // the finished state.
        GameController.Instance.UnlockController.HandleStepStatus();
    }

    public void Save()
    {
        var path = Transform.PathFromRoot();
        var prefs = World.Prefs;
        prefs.SetInt(path + LevelSuffix, level);
        prefs.SetInt(path + StateSuffix, (int)state);
        prefs.Flush();
    }

    /// <summary>Pops the grandchildren of the unlocked objects in one by one; the batching rides on the n-th tween (n = child count).</summary>
    public void PlayAppearAnimation()
    {
        var root = unlockedObjects.Transform;
        var n = root.ChildCount;
        var i = 0;
        // The delay runs on across all children: the third grandchild starts at 0.10 s and is full
        // size at 0.40 s.
        var delay = 0f;
        for (var c = 0; c < root.ChildCount; c++)
        {
            var child = root.GetChild(c);
            child.GameObject.SetActive(true);
            for (var g = 0; g < child.ChildCount; g++)
            {
                var grandchild = child.GetChild(g);
                // Read before the scale is zeroed, because this is the size the tween must grow
                // back to.
                var scale = grandchild.LocalScale;
                grandchild.LocalScale = Vector3.Zero;
                var tween = grandchild.ScaleTo(scale, AppearDuration).SetDelay(delay).SetEase(Ease.OutBack);
                delay += AppearStagger;
                if (i == n - 1 && unlockBatcher != null)
                {
                    var batcher = unlockBatcher;
                    tween.OnComplete(batcher.EnableBatching);
                }

                i++;
            }
        }
    }

    /// <summary>The unit's position plus its rotation applied to the pad's local position.</summary>
    protected Vector3 FocusPosOf(PaymentField pad) =>
        Transform.Position + Vector3.Transform(pad.Transform.LocalPosition, Transform.Rotation);

    /// <summary>The unit's scene reaction lists and its first-unlock event.</summary>
    public sealed class Events
    {
        public SceneReaction OnPayToUnlockEvent = new();
        public SceneReaction OnFirstUnlockEvent = new();
        public SceneReaction ExecuteOnAnyUnlock = new();
        public SceneReaction ExecuteBeforeInit = new();

        public event Action<Unit>? OnFirstUnlockAction;

        internal void RaiseFirstUnlockAction(Unit unit) => OnFirstUnlockAction?.Invoke(unit);
    }
}
