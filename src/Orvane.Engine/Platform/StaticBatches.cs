namespace Orvane.Engine;

/// <summary>A world's static batches, in the order they were combined.</summary>
public sealed class StaticBatches
{
    private readonly List<StaticBatch> _batches = new();

    public static StaticBatches For(World world) => world.Service(_ => new StaticBatches());

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Grows with every combine so a renderer knows to bake again.</summary>
    public int Version { get; private set; }

    internal StaticBatch Add(GameObject root, List<MeshRenderer> renderers)
    {
        var b = new StaticBatch(root, renderers);
        _batches.Add(b);
        Version++;
        return b;
    }
}
