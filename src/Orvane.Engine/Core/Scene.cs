namespace Orvane.Engine;

/// <summary>One entry of the build's scene list: a name and the code that fills it.</summary>
public sealed class Scene
{
    public Scene(string name, Action<World> build)
    {
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }
    public Action<World> Build { get; }

    public override string ToString() => Name;
}
