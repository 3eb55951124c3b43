namespace Orvane;

/// <summary>One step of a character's behaviour: entered, updated every frame while current, left; it ends itself by raising <see cref="Terminated"/>.</summary>
public abstract class State : OrvaneObject
{
    /// <summary>Raised by the state when it is done, with itself and the key of the state to go to ("" when the machine decides).</summary>
    public Action<State, string>? Terminated;

    public abstract void EnterState();

    public abstract void UpdateState();

    public abstract void ExitState();

    public virtual string GetKey() => string.Empty;

    /// <summary>Raises <see cref="Terminated"/>; the machine's transition runs inside this call.</summary>
    protected void Terminate(string nextKey = "") => Terminated?.Invoke(this, nextKey);
}
