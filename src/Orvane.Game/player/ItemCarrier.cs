using System.Diagnostics.CodeAnalysis;

namespace Orvane;

/// <summary>The stack of props a character carries: last in, first out, up to <see cref="capacity"/>.</summary>
public sealed class ItemCarrier : OrvaneObject
{
    private readonly Stack<Prop> _props = new();
    private Transform? _stackStartPos;

    /// <summary>The most props carried at once; 0 takes none.</summary>
    public int capacity;

    /// <summary>Raised after every push and pop with the new count.</summary>
    public event Action<int>? OnPropCountChanged;

    /// <summary>The point on the character under which the stack is built.</summary>
    public Transform? StackStartPos
    {
        get => _stackStartPos;
        set => _stackStartPos = value;
    }

    public int PropCount => _props.Count;

    public bool IsAvailableToPickUp() => _props.Count < capacity;

    /// <summary>Takes the prop onto the top of the stack; a full stack leaves it where it is.</summary>
    public void AddProp(Prop prop)
    {
        if (_props.Count >= capacity)
            return;
        var parent = _stackStartPos ?? throw new InvalidOperationException($"Carrier '{Name}' has no stack start.");
        _props.Push(prop);
        var count = _props.Count;
        OnPropCountChanged?.Invoke(count);
        prop.Place(parent, new Vector3(0f, prop.PropHeight * (count - 1), 0f), Vector3.Zero, 1f);
    }

    /// <summary>Shows or hides the props carried now; they stay carried either way.</summary>
    public void SetStackShown(bool shown)
    {
        foreach (var prop in _props)
            prop.GameObject.SetActive(shown);
    }

    /// <summary>Hands over the top prop; the receiver moves or destroys it.</summary>
    public bool GetProp([NotNullWhen(true)] out Prop? prop)
    {
        if (_props.Count == 0)
        {
            prop = null;
            return false;
        }

        prop = _props.Pop();
        OnPropCountChanged?.Invoke(_props.Count);
        return true;
    }
}
