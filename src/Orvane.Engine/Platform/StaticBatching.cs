namespace Orvane.Engine;

/// <summary>Marks a hierarchy's mesh renderers as static scenery that a renderer may bake into shared meshes.</summary>
public static class StaticBatching
{
    /// <summary>
    /// Every mesh renderer under <paramref name="root"/> (inactive ones too) is marked static;
    /// their transforms must not move afterwards. Showing or hiding them still works.
    /// </summary>
    public static StaticBatch Combine(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers)
            r.IsStaticBatched = true;
        return StaticBatches.For(root.World).Add(root, renderers);
    }
}
