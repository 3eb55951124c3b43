namespace Orvane;

/// <summary>Whoever a prop flies to last: told when it has arrived, so it can be given back.</summary>
internal interface IPropUser
{
    void PropUsed(Prop prop);
}
