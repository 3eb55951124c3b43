namespace Orvane;

/// <summary>Something that waits for carried props: staff bring them, it takes them.</summary>
public interface IPropRequester
{
    /// <summary>Hands <paramref name="prop"/> over; the requester moves or destroys it.</summary>
    void GetProp(Prop? prop, bool playAudio);

    /// <summary>How many props it waits for.</summary>
    int WaitingPropCount { get; }

    /// <summary>Where a carrier walks to.</summary>
    Transform RequesterTransform { get; }
}
