/*
 * Builds a fixed scene that brings the renderer's main paths together: lit primitives, statically
 * combined meshes, a world-space canvas and a screen HUD. Build creates everything in one pass,
 * starting with the camera, the sun and the solid objects, and ending with the two pieces of text.
 * The text and the tag's position are public, so callers can refer to the same values that Build
 * draws.
 */
namespace Orvane.Desktop.Tests;

/// <summary>A small lit patch of park for the renderer tests: ground, a grey block, baked trees, a sun, a money panel.</summary>
internal static class ShowcaseScene
{
    public const string Money = "$ 1,250";
    public const string Price = "$ 50";
    /// <summary>
    /// The block is 2 high and centred at y = 1, so its top is at 2 and the tag's origin stands 1.2
    /// above it.
    /// </summary>
    public static readonly Vector3 PriceAt = new(0f, 3.2f, 0f);

    public static void Build(World world)
    {
        var camObject = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 50f;
        camObject.Transform.Position = new Vector3(0f, 11f, -11f);
        // Pitched down 42° from a height of 11, the view's centre line meets the ground about 11 /
        // tan 42° = 12.2 ahead, at z = 1.2, between the block and the first trees.
        camObject.Transform.EulerAngles = new Vector3(42f, 0f, 0f);

        var sun = new GameObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(60f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var ground = new GameObject(world, "Ground");
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        ground.AddComponent<MeshRenderer>().Set(PrimitiveShape.Plane, Color.FromHex(0x6DBE45));

        var block = new GameObject(world, "Block");
        block.Transform.Position = new Vector3(0f, 1f, 0f);
        block.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        block.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, new Color(0.7f, 0.7f, 0.7f));

        var trees = new GameObject(world, "Trees");
        for (var i = 0; i < 6; i++)
        {
            // The first three trees stand on the left and the rest on the right, at z = 2.5, 5.5
            // and 8.5 on each side. For i = 4, x is 3 and z is 2.5 + 1 × 3 = 5.5.
            var x = i < 3 ? -3f : 3f;
            var z = 2.5f + (i % 3) * 3f;
            var trunk = new GameObject(world, "Trunk");
            trunk.Transform.SetParent(trees.Transform, false);
            trunk.Transform.Position = new Vector3(x, 0.5f, z);
            trunk.Transform.LocalScale = new Vector3(0.4f, 1f, 0.4f);
            trunk.AddComponent<MeshRenderer>().Set(PrimitiveShape.Cylinder, Color.FromHex(0x8B5A2B));
            var crown = new GameObject(world, "Crown");
            crown.Transform.SetParent(trees.Transform, false);
            crown.Transform.Position = new Vector3(x, 2f, z);
            crown.Transform.LocalScale = new Vector3(1.6f, 2f, 1.6f);
            crown.AddComponent<MeshRenderer>().Set(PrimitiveShape.Cone, Color.FromHex(0x2E8B57));
        }

        // Combine is given only the parent, so every trunk and crown has to be attached, placed
        // and coloured before this call.
        StaticBatching.Combine(trees);

        // A price tag standing over the block, turned to face the camera.
        var tag = new GameObject(world, "PriceTag");
        tag.Transform.Position = PriceAt;
        // The same 42° pitch as the camera keeps the tag square to the view; change both together.
        tag.Transform.EulerAngles = new Vector3(42f, 0f, 0f);
        // Canvas units are scaled down to world units here: 300 × 120 becomes 3 × 1.2, which
        // allows a font size of 100 for letters about one unit high.
        tag.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        tag.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 120f);
        tag.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var tagText = new GameObject(world, "PriceText");
        tagText.Transform.SetParent(tag.Transform, false);
        tagText.AddComponent<RectTransform>().Stretch();
        var price = tagText.AddComponent<Label>();
        price.Text = Price;
        price.FontSize = 100f;
        price.Color = Color.FromHex(0xFFD23F);

        var canvasObject = new GameObject(world, "HUD");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var panel = new GameObject(world, "MoneyPanel");
        panel.Transform.SetParent(canvasObject.Transform, false);
        var prt = panel.AddComponent<RectTransform>();
        // Both anchors and the pivot sit at the top centre, so the panel keeps its size and hangs
        // from the canvas's top edge, covering 60 to 260 units below it.
        prt.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        prt.Pivot = new Vector2(0.5f, 1f);
        prt.AnchoredPosition = new Vector2(0f, -60f);
        prt.SizeDelta = new Vector2(900f, 200f);
        panel.AddComponent<Image>().Set(new Sprite("panel", SpriteShape.RoundedRectangle), Color.FromHex(0x20304A, 0.9f));

        var text = new GameObject(world, "MoneyText");
        text.Transform.SetParent(panel.Transform, false);
        // The label takes its area from the panel, so resizing the panel also resizes the space
        // for the text.
        text.AddComponent<RectTransform>().Stretch();
        var label = text.AddComponent<Label>();
        label.Text = Money;
        label.FontSize = 110f;
        label.Color = Color.White;
    }

    /// <summary>
    /// Gives Image the same one-line setup that the mesh renderers above have.
    /// </summary>
    private static Image Set(this Image image, Sprite sprite, Color color)
    {
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }
}
