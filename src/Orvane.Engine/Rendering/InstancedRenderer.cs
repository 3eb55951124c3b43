using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Copies of one small template (a few coloured shapes) at many world poses, drawn in one batch per part: for crowds of
/// identical things that lie still. A host reads only the parts and the instance matrices, never this object's transform.
/// </summary>
public sealed class InstancedRenderer : Component
{
    private readonly List<InstancePart> _parts = new();
    private Matrix4x4[] _instances = new Matrix4x4[16];

    public bool Enabled { get; set; } = true;

    public IReadOnlyList<InstancePart> Parts => _parts;

    public int InstanceCount { get; private set; }

    /// <summary>The world matrices of the copies, in the order they were added.</summary>
    public ReadOnlySpan<Matrix4x4> Instances => new(_instances, 0, InstanceCount);

    /// <summary>Grows on every change of parts or instances, so a host knows to read them again.</summary>
    public int Version { get; private set; }

    /// <summary>Takes the template from the shown mesh renderers under <paramref name="template"/>, posed relative to it.</summary>
    public void SetTemplate(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _parts.Clear();
        var renderers = new List<MeshRenderer>();
        template.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (!r.Enabled)
                continue;
            var local = Matrix4x4.Identity;
            for (var t = r.Transform; t != template.Transform && t != null; t = t.Parent)
                local *= t.LocalMatrix;
            _parts.Add(new InstancePart(r.Shape, r.Mesh, local, r.Color));
        }

        Version++;
    }

    public void ClearInstances()
    {
        if (InstanceCount == 0)
            return;
        InstanceCount = 0;
        Version++;
    }

    /// <summary>Room for <paramref name="count"/> copies, so adding that many allocates nothing.</summary>
    public void EnsureCapacity(int count)
    {
        if (count > _instances.Length)
            Array.Resize(ref _instances, count);
    }

    public void AddInstance(in Matrix4x4 world)
    {
        if (InstanceCount == _instances.Length)
            Array.Resize(ref _instances, _instances.Length * 2);
        _instances[InstanceCount++] = world;
        Version++;
    }
}

/// <summary>One shape of an instanced template: a primitive (or a generated mesh when set), its pose in the template and its colour.</summary>
public readonly record struct InstancePart(PrimitiveShape Shape, Mesh? Mesh, Matrix4x4 Local, Color Color);
