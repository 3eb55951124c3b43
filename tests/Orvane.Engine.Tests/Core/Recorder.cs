/*
 * Serves as a probe for the engine tests: attached to an object, it turns callbacks into text
 * entries whose order a test can compare. Several recorders can share one list, with Label telling
 * them apart, and OnUpdate lets a test act or throw in the middle of a frame.
 */
using System.Collections;

namespace Orvane.Engine.Tests.Core;

/// <summary>Writes every callback it gets into a shared list, as "name:Callback".</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Log = new();
    public string Label = "r";
    public bool RecordFixed;
    public Action<Recorder>? OnUpdate;

    private void Add(string what) => Log.Add($"{Label}:{what}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");

    protected internal override void Update()
    {
        // The entry is written before the hook runs, so it remains even if the hook throws.
        Add("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void FixedUpdate()
    {
        // Recorded only on request, since the number of fixed steps in a frame depends on its
        // length.
        if (RecordFixed)
            Add("FixedUpdate");
    }
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");

    public void Delayed() => Add("Delayed");

    /// <summary>
    /// The entries on either side of the yield show which part ran when the routine started and
    /// which ran in a later frame.
    /// </summary>
    public IEnumerator Routine()
    {
        Add("Routine0");
        yield return null;
        Add("Routine1");
    }
}
