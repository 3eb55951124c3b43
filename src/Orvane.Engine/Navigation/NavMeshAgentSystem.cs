namespace Orvane.Engine;

/// <summary>Walks a world's agents once per frame, after the per-frame callbacks.</summary>
internal sealed class NavMeshAgentSystem : IFrameSystem
{
    private readonly NavMesh _mesh;

    public NavMeshAgentSystem(NavMesh mesh) => _mesh = mesh;

    public void Tick() => _mesh.StepAgents();

    public override string ToString() => "navigation agents";
}
