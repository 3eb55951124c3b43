/*
 * Queued focus requests are played one at a time by a single coroutine, which aims a virtual
 * camera at each place and holds it for FocusDuration. FocusOn first copies the main camera's
 * rotation onto this object, because the coroutine later backs each camera off along this object's
 * forward. Adding an element starts the coroutine when none is stored; a front insertion stops the
 * current one and starts afresh. Player input is off during the run and is handed back when the
 * queue is empty.
 */
using System.Collections;

namespace Orvane;

/// <summary>Shows queued places one after another through a ring of virtual cameras, with the keeper's walking off meanwhile.</summary>
public class FocusCamera : OrvaneObject
{
    public const float FocusDuration = 1.5f;

    public float focusDistance = 5f;
    public VirtualCamera[] vCams = Array.Empty<VirtualCamera>();

    private readonly LinkedList<FocusQueueElement> _focusQueue = new();
    private Routine? _focusRoutine;
    private int _currentVCamIndex;

    // What the keeper's walking was before the tour began; a front insertion that restarts the run keeps it.
    private bool? _inputBeforeTour;

    public bool IsRunning => _focusRoutine is { IsRunning: true };

    /// <summary>The focuses waiting, front first.</summary>
    public IReadOnlyCollection<FocusQueueElement> Queue => _focusQueue;

    public void FocusOn(Vector3 position, bool insertInFront, float startDelay, float orthoSize)
    {
        CopyMainCameraRotation();
        AddFocusQueueElement(new FocusQueueElement(FocusType.Point, orthoSize, startDelay, position, null), insertInFront);
    }

    public void FocusOn(Transform target, bool insertInFront, float startDelay, float orthoSize)
    {
        CopyMainCameraRotation();
        AddFocusQueueElement(new FocusQueueElement(FocusType.Transform, orthoSize, startDelay, Vector3.Zero, target), insertInFront);
    }

    /// <summary>
    /// Called directly, this leaves the object's rotation as it is, so the view direction is
    /// whatever was last set.
    /// </summary>
    public void AddFocusQueueElement(FocusQueueElement element, bool insertInFront)
    {
        if (insertInFront)
        {
            _focusQueue.AddFirst(element);
            if (_focusRoutine != null)
            {
                // The stopped run never reaches its camera switch-off or index step, so the new
                // run takes the same camera again and switches it off itself.
                StopRoutine(_focusRoutine);
                _focusRoutine = null;
            }
        }
        else
        {
            _focusQueue.AddLast(element);
        }

        if (_focusRoutine == null)
            _focusRoutine = StartRoutine(FocusRoutine());
    }

    public IEnumerator FocusRoutine()
    {
        var player = GameController.Instance.Player;
        _inputBeforeTour ??= player.InputEnabled;
        player.SetInputEnabled(false);
        // Read after the switch-off above, so that call is not mistaken for someone else's.
        var switches = player.InputSwitchCount;
        var first = _focusQueue.First;
        // Only the element at the front when a run starts has its StartDelay waited; later ones
        // follow without a pause.
        if (first != null)
            yield return new WaitForSeconds(first.Value.StartDelay);
        while (true)
        {
            if (_focusQueue.Count == 0)
            {
                // The tour undoes only its own switch: a panel opened meanwhile keeps the keeper still, and a
                // panel that was open before it keeps him still after it.
                if (player.InputSwitchCount == switches)
                    player.SetInputEnabled(_inputBeforeTour ?? true);
                _inputBeforeTour = null;
                _focusRoutine = null;
                yield break;
            }

            var element = _focusQueue.First!.Value;
            _focusQueue.RemoveFirst();
            // With no cameras the queue drains without waiting and input is still handed back; it
            // also keeps the modulo below from dividing by zero.
            if (vCams.Length == 0)
                continue;
            var cam = vCams[_currentVCamIndex];
            cam.OrthographicSize = element.OrthoSize;
            cam.GameObject.SetActive(true);
            var forward = Transform.Forward;
            switch (element.Type)
            {
                case FocusType.Point:
                    // With forward (0, 0, 1) and distance 5, a point at (10, 0, 20) puts the
                    // camera at (10, 0, 15).
                    cam.Transform.Position = element.FocusPoint - forward * focusDistance;
                    yield return new WaitForSeconds(FocusDuration);
                    break;
                case FocusType.Transform:
                    var elapsed = 0f;
                    do
                    {
                        var target = element.FocusTransform;
                        // Followed anew each frame; once the target is gone the camera holds its
                        // last position until the time is up.
                        if (target != null && !target.GameObject.IsDestroyed)
                            cam.Transform.Position = target.Position - forward * focusDistance;
                        yield return null;
                        elapsed += World.Time.DeltaTime;
                    }
                    while (elapsed < FocusDuration);
                    break;
            }

            cam.GameObject.SetActive(false);
            // Three cameras are used in the order 0, 1, 2, 0.
            _currentVCamIndex = (_currentVCamIndex + 1) % vCams.Length;
        }
    }

    private void CopyMainCameraRotation()
    {
        var main = Camera.MainOf(World);
        if (main != null)
            Transform.Rotation = main.Transform.Rotation;
    }

    public enum FocusType
    {
        Point = 0,
        Transform = 1,
    }

    public readonly record struct FocusQueueElement(FocusType Type, float OrthoSize, float StartDelay, Vector3 FocusPoint, Transform? FocusTransform);
}
