namespace Orvane.Engine;

/// <summary>One combined hierarchy: the renderers a host may bake together.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(GameObject root, List<MeshRenderer> renderers)
    {
        Root = root;
        Renderers = renderers;
    }

    public GameObject Root { get; }
    public IReadOnlyList<MeshRenderer> Renderers { get; }
}
