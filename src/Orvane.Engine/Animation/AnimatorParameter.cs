namespace Orvane.Engine;

/// <summary>A named parameter of a controller, with its type and default value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, double defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The default as a number: a bool is 0 or 1, an int is whole.</summary>
    public double DefaultValue { get; }

    public float DefaultFloat => (float)DefaultValue;
    public int DefaultInt => (int)DefaultValue;
    public bool DefaultBool => DefaultValue != 0d;

    public override string ToString() => $"{Name} ({Type})";
}
