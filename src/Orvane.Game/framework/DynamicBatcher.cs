/// <summary>Bakes the meshes under its parents into static batches once a unit stops animating.</summary>
public sealed class DynamicBatcher : Behaviour
{
    public GameObject[] parents = Array.Empty<GameObject>();

    public void EnableBatching()
    {
        foreach (var parent in parents)
            StaticBatching.Combine(parent);
    }
}
