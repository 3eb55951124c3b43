/// <summary>Builds the spline on its object at start, before anything samples it, then removes itself.</summary>
public sealed class SplineAwakener : Behaviour
{
    protected override void Start()
    {
        var spline = GetComponent<Spline>();
        if (spline == null)
            World.Log.Warning($"{this}: no spline on the object.");
        else
            spline.Rebuild();
        Destroy(this);
    }
}
