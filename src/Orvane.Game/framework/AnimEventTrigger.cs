/// <summary>Relays the clips' numbered animation events to the scene's reactions; an event without an entry does nothing.</summary>
public sealed class AnimEventTrigger : Behaviour
{
    public List<SceneReaction> events = new();

    public void TriggerEvent_1() => Trigger(1);

    public void TriggerEvent_2() => Trigger(2);

    public void TriggerEvent_3() => Trigger(3);

    public void TriggerEvent_4() => Trigger(4);

    public void TriggerEvent_5() => Trigger(5);

    public void TriggerEvent_6() => Trigger(6);

    public void TriggerEvent_7() => Trigger(7);

    private void Trigger(int number)
    {
        if (events.Count >= number)
            events[number - 1].Invoke();
    }
}
