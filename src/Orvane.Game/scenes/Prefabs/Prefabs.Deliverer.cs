namespace Orvane;

public static partial class Prefabs
{
    public const float DelivererSpeed = 4.0f;
    public const int DelivererCarrier = 3;

    /// <summary>
    /// A deliverer in its purple cap, carrying up to three rolls, with its three states on a child and the machine
    /// starting in "Waiting"; the scene sets the waiting spot, the shelf and the cabins through <see cref="WireDeliverer"/>.
    /// </summary>
    public static DeliveringStaff BuildDeliverer(World world, string name, IReadOnlyList<GameObject>? levelMarks = null)
    {
        var deliverer = BuildWalker<DeliveringStaff>(world, name, DelivererLook, DelivererCarrier);
        deliverer.GetComponent<NavMeshAgent>()!.Speed = DelivererSpeed;
        AddStaffLevelLooks(deliverer, DelivererLook.Cap ?? DelivererLook.Shirt, levelMarks);

        var states = Child(deliverer.GameObject, "States", Vector3.Zero);
        var waiting = states.AddComponent<DSWaiting>();
        var picking = states.AddComponent<DSPickingUp>();
        var delivering = states.AddComponent<DSDelivering>();
        waiting.character = picking.character = delivering.character = deliverer;
        waiting.propHolder = picking.propHolder = delivering.propHolder = deliverer.PropHolder!;
        var machine = states.AddComponent<StandardStateMachine>();
        machine.states = new State[] { waiting, picking, delivering };
        machine.defaultState = waiting;
        deliverer.stateMachine = machine;
        return deliverer;
    }

    /// <summary>Points a deliverer's states at its waiting spot, its shelf and the objects of the requesters it serves.</summary>
    public static void WireDeliverer(DeliveringStaff deliverer, GameObject waitingSpot, Shelf shelf, GameObject[] requesters)
    {
        foreach (var state in deliverer.stateMachine.states)
        {
            switch (state)
            {
                case DSWaiting w:
                    w.waitingSpot = waitingSpot;
                    w.propRequesters = requesters;
                    break;
                case DSPickingUp p:
                    p.shelf = shelf;
                    break;
                case DSDelivering d:
                    d.propRequesters = requesters;
                    break;
            }
        }
    }
}
