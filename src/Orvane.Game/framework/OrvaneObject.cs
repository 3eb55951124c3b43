namespace Orvane;

/// <summary>Base of most game components: <see cref="Init"/> builds state, <see cref="StartGame"/> begins play.</summary>
public abstract class OrvaneObject : Behaviour
{
    private bool _initialized;

    public bool Initialized => _initialized;

    public virtual void Init() => _initialized = true;

    public virtual void StartGame()
    {
    }
}
