namespace Orvane;

/// <summary>Templates the scenes copy.</summary>
public static partial class Prefabs
{
    public static readonly Color BillGreen = Color.FromHex(0x4CAF50);
    public static readonly Color BillBand = Color.FromHex(0x2E7D32);
    public static readonly Color BillMark = Color.FromHex(0xA5D6A7);

    /// <summary>
    /// A bundle of bills: green body, dark paper band, light corner marks. Modelled standing in local x-y
    /// with its thickness on local z, so the reset orientation (−90°, 0, 0) lays it flat, 0.62 along world x
    /// and 1.04 along world z to fit the grid's spacing, 0.34 high under the stack step of 0.4.
    /// </summary>
    public static readonly Prefab MoneyBill = new("MoneyBill", BuildMoneyBill);

    /// <summary>The bill's box in its own frame, as modelled: the keeper's sweep hits this on the "Money" layer.</summary>
    public static readonly Vector3 BillSize = new(0.58f, 1.04f, 0.34f);

    private static GameObject BuildMoneyBill(World world)
    {
        var root = new GameObject(world, "MoneyBill");
        root.Layer = ParkLayers.EnsureMoney(world);
        root.Transform.Position = PoolManager.RecycledBillPosition;
        root.Transform.LocalEulerAngles = CollectableMoney.ResetEulerAngles;
        var box = root.AddComponent<BoxCollider>();
        box.Size = BillSize;
        root.AddComponent<CollectableMoney>().mCollider = box;

        Part(world, root, "Body", Vector3.Zero, BillSize, BillGreen);
        Part(world, root, "Band", Vector3.Zero, new Vector3(0.6f, 0.2f, 0.36f), BillBand);
        Part(world, root, "MarkTop", new Vector3(0f, 0.34f, 0.171f), new Vector3(0.3f, 0.18f, 0.01f), BillMark);
        Part(world, root, "MarkBottom", new Vector3(0f, -0.34f, 0.171f), new Vector3(0.3f, 0.18f, 0.01f), BillMark);
        return root;
    }

    private static void Part(World world, GameObject parent, string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, color);
    }
}
