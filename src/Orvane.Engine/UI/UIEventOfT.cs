/*
 * Invoke calls a copy of the listener list, so one added or removed during a raise counts from the
 * next raise.
 */
namespace Orvane.Engine;

/// <summary>Listeners taking a value (a toggle's new state). Same raise rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>
    /// Drops one matching entry, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
            return;
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            // Without a current world the filter is false, and the exception leaves Invoke before
            // the remaining listeners run.
            try
            {
                l(value);
            }
            catch (Exception e) when (World.Current != null)
            {
                World.Current.Log.Exception(e, "value listener");
            }
        }
    }
}
