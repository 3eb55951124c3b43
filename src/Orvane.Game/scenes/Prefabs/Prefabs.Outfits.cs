/*
 * Gives the keeper its outfits, both as parts on the figure and as pictures for the shop.
 * BuildKeeper calls AddKeeperOutfits once the figure exists; it collects the parts of each outfit
 * and records them in the keeper's skins, in the order of the configs. OutfitIcon paints a picture
 * on first request and returns the stored one afterwards. An outfit's index ties everything
 * together: it picks the shirt colour, the headgear in AddHeadgear and the drawing in
 * PaintOutfitIcon, so the two switches must be changed together.
 */
namespace Orvane;

public static partial class Prefabs
{
    private static readonly Color RangerBrown = Color.FromHex(0x6D4C41);
    private static readonly Color ChefWhite = Color.FromHex(0xFAFAFA);
    private static readonly Color HelmetSilver = Color.FromHex(0xECEFF1);
    private static readonly Color VisorBlue = Color.FromHex(0x1E88E5);
    private static readonly Color PackGrey = Color.FromHex(0x90A4AE);
    private static readonly Color CapePurple = Color.FromHex(0x4A148C);
    private static readonly Color CrownGold = Color.FromHex(0xFFC107);
    private static readonly Color GemRed = Color.FromHex(0xE53935);
    /// <summary>
    /// Partly transparent. In the icons each outline is a whole shape grown by 3 pixels, and the
    /// solid shape painted over it leaves just the rim see-through.
    /// </summary>
    private static readonly Color IconOutline = Color.FromHex(0x263238, 0.45f);

    // Every scene's shop shows the same pictures: each is painted once.
    private static readonly Dictionary<int, Sprite> OutfitIcons = new();

    /// <summary>
    /// Dresses the keeper's figure in its outfits on one shared animator: outfit 0 is the figure's own shirt, sleeves
    /// and cap; every other outfit adds its own shirt, sleeves and headgear on the same pivots, hidden until worn.
    /// </summary>
    public static void AddKeeperOutfits(PlayerController keeper, FigureRig rig, SkinConfig[] configs)
    {
        var world = keeper.World;
        // The list is filled again from empty, so that skins[i] belongs to configs[i].
        keeper.skins.Clear();
        for (var i = 0; i < configs.Length; i++)
        {
            var objects = new List<GameObject>();
            // Outfit 0 must own the cap and brim as well as the shirt, or they would stay on under
            // another outfit's headgear. A figure built without one of these parts makes OwnPart
            // throw.
            if (i == 0)
            {
                // The figure was built in the keeper's own look: its shirt parts are outfit 0.
                objects.Add(OwnPart(rig.Body!, "Torso"));
                objects.Add(OwnPart(rig.LeftArm!, "Segment"));
                objects.Add(OwnPart(rig.RightArm!, "Segment"));
                objects.Add(OwnPart(rig.Head!, "Cap"));
                objects.Add(OwnPart(rig.Head!, "Brim"));
            }
            else
            {
                // The remainder reuses colours when there are more outfits than shirts: with n
                // shirts, outfit n gets the colour of outfit 0. The shirt list must not be empty.
                var shirt = Outfits.Shirts[i % Outfits.Shirts.Length];
                var name = configs[i].skinName;
                objects.Add(OutfitPart(world, rig.Body!, name + "_Torso", new Vector3(0f, 0.36f, 0f), new Vector3(0.5f, 0.5f, 0.3f), shirt, PrimitiveShape.Box));
                // The sleeve is 0.5 long with its centre 0.25 below the pivot, so its upper end
                // sits on the pivot and it swings with the arm from there.
                objects.Add(OutfitPart(world, rig.LeftArm!, name + "_Sleeve", new Vector3(0f, -0.25f, 0f), new Vector3(0.13f, 0.5f, 0.13f), shirt, PrimitiveShape.Box));
                objects.Add(OutfitPart(world, rig.RightArm!, name + "_Sleeve", new Vector3(0f, -0.25f, 0f), new Vector3(0.13f, 0.5f, 0.13f), shirt, PrimitiveShape.Box));
                AddHeadgear(world, rig, i, name, objects);
            }

            // Only outfit 0 starts visible. The others sit on the same pivots, so two active
            // outfits would show through each other.
            foreach (var o in objects)
                o.SetActive(i == 0);
            // Each entry holds the same animator, because an outfit swaps parts on one figure and
            // not the figure itself.
            keeper.skins.Add(new PlayerController.Skin { animator = rig.Animator, skinConfig = configs[i], skinObjects = objects.ToArray() });
        }
    }

    /// <summary>A shop picture of outfit <paramref name="index"/>, 128 × 128 pixels: the keeper's bust in it.</summary>
    public static Sprite OutfitIcon(int index)
    {
        // The lock spans both the lookup and the painting, so two callers asking for the same new
        // index cannot paint it twice; the second waits and gets the stored sprite.
        lock (OutfitIcons)
        {
            if (!OutfitIcons.TryGetValue(index, out var icon))
                OutfitIcons[index] = icon = PaintOutfitIcon(index);
            return icon;
        }
    }

    private static Sprite PaintOutfitIcon(int index)
    {
        // Same wrap as on the figure, so picture and shirt agree. The index should not be
        // negative, as the remainder could then be negative and fall outside the array.
        var shirt = Outfits.Shirts[index % Outfits.Shirts.Length];
        var skin = KeeperLook.Skin;
        return Paint("Outfit" + index, 128, 128, (p, w, h) =>
        {
            var shoulders = RoundBox(p, new Vector2(64f, 106f), new Vector2(40f, 24f), 18f);
            var head = Vector2.Distance(p, new Vector2(64f, 60f)) - 23f;
            switch (index)
            {
                case 0:
                    var cap = RoundBox(p, new Vector2(64f, 40f), new Vector2(24f, 10f), 8f);
                    var brim = RoundBox(p, new Vector2(78f, 47f), new Vector2(20f, 4f), 3f);
                    // Shapes are listed from back to front. The smaller of two distances joins cap
                    // and brim into one shape, so a single outline runs round both with no line
                    // where they meet.
                    return Layer(Shape(shoulders - 3f, IconOutline), Shape(shoulders, shirt), Shape(head - 3f, IconOutline), Shape(head, skin),
                        Shape(MathF.Min(cap, brim) - 3f, IconOutline), Shape(cap, KeeperLook.Cap!.Value), Shape(brim, KeeperLook.Cap!.Value));
                case 1:
                    var hatBrim = RoundBox(p, new Vector2(64f, 42f), new Vector2(46f, 5f), 4f);
                    var crown = RoundBox(p, new Vector2(64f, 29f), new Vector2(22f, 13f), 5f);
                    return Layer(Shape(shoulders - 3f, IconOutline), Shape(shoulders, shirt), Shape(head - 3f, IconOutline), Shape(head, skin),
                        Shape(MathF.Min(hatBrim, crown) - 3f, IconOutline), Shape(crown, RangerBrown), Shape(hatBrim, RangerBrown));
                case 2:
                    var band = RoundBox(p, new Vector2(64f, 34f), new Vector2(19f, 14f), 3f);
                    var puff = MathF.Min(Vector2.Distance(p, new Vector2(64f, 18f)) - 17f, MathF.Min(Vector2.Distance(p, new Vector2(48f, 24f)) - 11f, Vector2.Distance(p, new Vector2(80f, 24f)) - 11f));
                    var hat = MathF.Min(band, puff);
                    return Layer(Shape(shoulders - 3f, IconOutline), Shape(shoulders, shirt), Shape(head - 3f, IconOutline), Shape(head, skin),
                        Shape(hat - 3f, IconOutline), Shape(hat, ChefWhite));
                case 3:
                    // The helmet's radius of 34, centred 2 pixels above the head's, covers the
                    // whole 23-pixel head, so no skin is painted and the visor stands in for the
                    // face.
                    var helmet = Vector2.Distance(p, new Vector2(64f, 58f)) - 34f;
                    var visor = RoundBox(p, new Vector2(64f, 60f), new Vector2(23f, 15f), 11f);
                    var glint = Vector2.Distance(p, new Vector2(54f, 53f)) - 4f;
                    return Layer(Shape(shoulders - 3f, IconOutline), Shape(shoulders, shirt), Shape(helmet - 3f, IconOutline), Shape(helmet, HelmetSilver),
                        Shape(visor, VisorBlue), Shape(glint, Color.White.WithAlpha(0.8f)));
                // Index 4 and anything above it get the crown and cape, as in AddHeadgear. The
                // cape comes before the shoulders so that it shows behind them.
                default:
                    var cape = RoundBox(p, new Vector2(64f, 110f), new Vector2(52f, 22f), 10f);
                    var ring = RoundBox(p, new Vector2(64f, 38f), new Vector2(22f, 6f), 2f);
                    var points = MathF.Min(Vector2.Distance(p, new Vector2(46f, 28f)) - 6f, MathF.Min(Vector2.Distance(p, new Vector2(64f, 24f)) - 7f, Vector2.Distance(p, new Vector2(82f, 28f)) - 6f));
                    var crownShape = MathF.Min(ring, points);
                    var gem = Vector2.Distance(p, new Vector2(64f, 38f)) - 4f;
                    return Layer(Shape(cape - 3f, IconOutline), Shape(cape, CapePurple), Shape(shoulders, shirt), Shape(head - 3f, IconOutline), Shape(head, skin),
                        Shape(crownShape - 3f, IconOutline), Shape(crownShape, CrownGold), Shape(gem, GemRed));
            }
        });
    }

    /// <summary>
    /// Adds the parts beyond shirt and sleeves to the caller's list, so they are hidden and shown
    /// with the rest of the outfit. Index 0 must not be passed: it has its own cap and would fall
    /// through to the crown.
    /// </summary>
    private static void AddHeadgear(World world, FigureRig rig, int index, string name, List<GameObject> objects)
    {
        var head = rig.Head!;
        switch (index)
        {
            case 1:
                objects.Add(OutfitPart(world, head, name + "_HatBrim", new Vector3(0f, 0.33f, 0f), new Vector3(0.62f, 0.03f, 0.62f), RangerBrown, PrimitiveShape.Cylinder));
                objects.Add(OutfitPart(world, head, name + "_HatCrown", new Vector3(0f, 0.41f, 0f), new Vector3(0.34f, 0.14f, 0.34f), RangerBrown, PrimitiveShape.Cylinder));
                break;
            case 2:
                objects.Add(OutfitPart(world, head, name + "_HatBand", new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.24f, 0.3f), ChefWhite, PrimitiveShape.Cylinder));
                objects.Add(OutfitPart(world, head, name + "_HatPuff", new Vector3(0f, 0.62f, 0f), new Vector3(0.4f, 0.26f, 0.4f), ChefWhite, PrimitiveShape.Sphere));
                break;
            case 3:
                objects.Add(OutfitPart(world, head, name + "_Helmet", new Vector3(0f, 0.22f, 0f), new Vector3(0.5f), HelmetSilver, PrimitiveShape.Sphere));
                objects.Add(OutfitPart(world, head, name + "_Visor", new Vector3(0f, 0.24f, 0.2f), new Vector3(0.3f, 0.2f, 0.12f), VisorBlue, PrimitiveShape.Box));
                // Hangs on the body, not the head, so it does not turn with the helmet. Its front
                // face at -0.22 + 0.07 = -0.15 meets the back of the 0.3-deep torso.
                objects.Add(OutfitPart(world, rig.Body!, name + "_Pack", new Vector3(0f, 0.38f, -0.22f), new Vector3(0.36f, 0.4f, 0.14f), PackGrey, PrimitiveShape.Box));
                break;
            default:
                // The cape's near face is at -0.18 + 0.025 = -0.155, just 0.005 behind the torso's
                // back at -0.15, so the two surfaces do not coincide.
                objects.Add(OutfitPart(world, rig.Body!, name + "_Cape", new Vector3(0f, 0.24f, -0.18f), new Vector3(0.56f, 0.78f, 0.05f), CapePurple, PrimitiveShape.Box));
                objects.Add(OutfitPart(world, head, name + "_CrownBand", new Vector3(0f, 0.38f, 0f), new Vector3(0.28f, 0.06f, 0.28f), CrownGold, PrimitiveShape.Cylinder));
                for (var k = 0; k < 6; k++)
                {
                    // Spaces six points 60 degrees apart on a circle of radius 0.12. The sine goes
                    // to x and the cosine to z, so point 0 is at the front (0, 0.12) and point 3
                    // at the back (0, -0.12).
                    var (s, c) = MathF.SinCos(k * MathF.Tau / 6f);
                    objects.Add(OutfitPart(world, head, name + "_CrownPoint" + k, new Vector3(0.12f * s, 0.47f, 0.12f * c), new Vector3(0.07f, 0.12f, 0.07f), CrownGold, PrimitiveShape.Cone));
                }

                break;
        }
    }

    /// <summary>
    /// Makes one coloured primitive under a pivot. Position and scale are local, so the part
    /// follows the pivot's motion; it gets a renderer but no collider, so outfits do not change
    /// what the keeper bumps into.
    /// </summary>
    private static GameObject OutfitPart(World world, Transform parent, string name, Vector3 position, Vector3 scale, Color color, PrimitiveShape shape)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Set(shape, color);
        return go;
    }

    // A part the figure builder made under a pivot, found while the template is still being built.
    private static GameObject OwnPart(Transform pivot, string name)
    {
        // Looks at direct children only and returns the first match, so the names passed in must
        // equal those the figure builder uses.
        for (var i = 0; i < pivot.ChildCount; i++)
        {
            var child = pivot.GetChild(i);
            if (child.GameObject.Name == name)
                return child.GameObject;
        }

        // Fails while the template is being built, rather than leaving a null among the outfit's
        // objects.
        throw new InvalidOperationException($"The figure has no part {name} under {pivot.GameObject.Name}.");
    }
}
