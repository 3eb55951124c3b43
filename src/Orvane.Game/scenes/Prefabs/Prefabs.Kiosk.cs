/*
 * Builds the upgrade kiosk's screen in code, from its painted icons to the wired canvases.
 * AddKioskInterface creates the canvases and hands their parts to the UpgradeUnit and the
 * IncrementalPanel; the panel also receives UpgradeRow as the template for its rows.
 * BuildUpgradeRow in turn gives each row's UpgradeButton the dot template and the two dot sprites.
 * The icons rest on Person and Polygon, which return signed distances that are negative inside a
 * shape, so subtracting n grows that shape by n pixels. Pixel y grows downwards in the icons,
 * while y grows upwards in the interface layout.
 */
namespace Orvane;

public static partial class Prefabs
{
    public const string UpgradesTitle = "Upgrades";

    public static readonly Vector2 UpgradeDotSize = new(36f, 36f);

    // Colours the kiosk's art is painted with at start-up; kept in this file because static fields run in file order.
    private static readonly Color KioskYellow = Color.FromHex(0xFFD54F);
    private static readonly Color KioskCream = Color.FromHex(0xFFF8E1);
    private static readonly Color KioskGreen = Color.FromHex(0x43A047);
    private static readonly Color KioskInk = Color.FromHex(0x263238);
    private static readonly Color KioskSky = Color.FromHex(0xB3E5FC);

    /// <summary>Three park visitors, 128 × 128 pixels: the "Capacity" upgrade's icon.</summary>
    public static readonly Sprite CapacityIcon = Paint("CapacityIcon", 128, 128, static (p, w, h) =>
    {
        var skin = Color.FromHex(0xF1C7A5);
        // Later shapes cover earlier ones, so the side visitors come first and the front one last.
        // The front body is measured twice, first grown by 4 pixels in white and then at its true
        // size, which leaves a white rim against the others. Arguments are evaluated left to
        // right, so each head value is set by a Person call before the Shape that reads it.
        return Layer(
            Shape(Person(p, new Vector2(34f, 40f), 0.8f, out var headL), Color.FromHex(0xE57373)),
            Shape(headL, skin),
            Shape(Person(p, new Vector2(94f, 40f), 0.8f, out var headR), Color.FromHex(0x81C784)),
            Shape(headR, skin),
            Shape(Person(p, new Vector2(64f, 52f), 1f, out var headF) - 4f, Color.White),
            Shape(Person(p, new Vector2(64f, 52f), 1f, out _), Color.FromHex(0x42A5F5)),
            Shape(headF - 4f, Color.White),
            Shape(headF, skin));
    });

    /// <summary>A yellow lightning bolt, 128 × 128 pixels: the "Speed" upgrade's icon.</summary>
    public static readonly Sprite SpeedIcon = Paint("SpeedIcon", 128, 128, static (p, w, h) =>
    {
        var bolt = Polygon(p, BoltOutline);
        // The dark shape is the bolt grown by 5 pixels and must come first, or it would hide the
        // yellow one. The outline keeps 6 pixels from the top and bottom edges, so the rim still
        // fits.
        return Layer(Shape(bolt - 5f, Color.FromHex(0xE65100)), Shape(bolt, Color.FromHex(0xFFCA28)));
    });

    /// <summary>A green arrow pointing up, 96 × 96 pixels: the mark on the kiosk's pad.</summary>
    public static readonly Sprite UpgradeArrowIcon = Paint("UpgradeArrowIcon", 96, 96, static (p, w, h) =>
    {
        var arrow = Polygon(p, ArrowOutline);
        // The points lie between 8 and 88 of the 96 pixels, so the 5-pixel white rim leaves 3
        // pixels free at the edges.
        return Layer(Shape(arrow - 5f, Color.White), Shape(arrow, KioskGreen));
    });

    /// <summary>A level not bought yet: a ring in the dot's colour.</summary>
    public static readonly Sprite UpgradeDotEmpty = new("UpgradeDotEmpty", SpriteShape.Ring) { RingThickness = 0.3f };

    /// <summary>A bought level: a full disc.</summary>
    public static readonly Sprite UpgradeDotFill = new("UpgradeDotFill", SpriteShape.Circle);

    /// <summary>One level dot: green at a third of full alpha (an empty level's look).</summary>
    public static readonly Prefab UpgradeDot = new("UpgradeDot", static world =>
    {
        var go = new GameObject(world, "Dot");
        go.AddComponent<RectTransform>().SizeDelta = UpgradeDotSize;
        var image = go.AddComponent<Image>();
        image.Sprite = UpgradeDotEmpty;
        image.Color = KioskGreen.WithAlpha(0.35f);
        image.RaycastTarget = false;
        return go;
    });

    /// <summary>One upgrade row: icon tile, name, level dots and the buy button with the price.</summary>
    public static readonly Prefab UpgradeRow = new("UpgradeRow", BuildUpgradeRow);

    /// <summary>
    /// A property, not a field: static field initialisers run in file order, so a field declared
    /// here would still be null while the icons above are initialised.
    /// </summary>
    private static Vector2[] BoltOutline => new Vector2[] { new(78f, 6f), new(28f, 72f), new(60f, 72f), new(44f, 122f), new(102f, 50f), new(68f, 50f), new(94f, 6f) };

    private static Vector2[] ArrowOutline => new Vector2[] { new(48f, 8f), new(88f, 50f), new(63f, 50f), new(63f, 88f), new(33f, 88f), new(33f, 50f), new(8f, 50f) };

    /// <summary>
    /// The kiosk's screen: a dimming backdrop on the kiosk's canvas, and above it the panel's own canvas with a
    /// card of rows and one close button that serves both the kiosk and the panel. Both canvases start disabled.
    /// </summary>
    public static void AddKioskInterface(World world, Transform parent, UpgradeUnit kiosk)
    {
        var ui = new GameObject(world, "Interface");
        ui.Transform.SetParent(parent, false);

        // Sibling canvases, never nested: each one draws and takes the pointer on its own.
        var kioskCanvasRect = UiChild(world, ui.Transform, "KioskCanvas");
        var kioskCanvas = kioskCanvasRect.GameObject.AddComponent<Canvas>();
        // One below the panel's canvas at 21, so the backdrop dims the park but stays behind the
        // card.
        kioskCanvas.SortingOrder = 20;
        var backdrop = UiChild(world, kioskCanvasRect.Transform, "Backdrop").Stretch();
        Paint(backdrop, null, Color.FromHex(0x000000, 0.55f));
        // Takes every press around the card, so nothing behind the open kiosk reacts.
        backdrop.GameObject.AddComponent<Button>().PressedColor = Color.White;
        kioskCanvas.Enabled = false;

        var panelRect = UiChild(world, ui.Transform, "IncrementalPanel");
        panelRect.GameObject.AddComponent<Canvas>().SortingOrder = 21;
        var panel = panelRect.GameObject.AddComponent<IncrementalPanel>();

        var card = UiChild(world, panelRect.Transform, "Card");
        Place(card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(960f, 770f));
        Paint(card, Card, Color.White);

        var header = UiChild(world, card.Transform, "Header");
        Place(header, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(900f, 140f));
        Paint(header, Card, KioskYellow);
        var titleRect = UiChild(world, header.Transform, "Title").Stretch();
        var title = titleRect.GameObject.AddComponent<Label>();
        title.Text = UpgradesTitle;
        title.FontSize = 80f;
        title.Color = KioskInk;

        // The button lives in the card, on the panel's canvas; the kiosk and the panel below
        // receive the same instance, so one press can reach both.
        var closeButton = AddCloseButton(world, card.Transform, new Vector2(-20f, -20f), 112f);

        var rows = UiChild(world, card.Transform, "Rows");
        rows.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 1f));
        // The area is 200 shorter than the 770-high card and, with a centred pivot, moved down by
        // 100, so the whole cut falls at the top, where the header ends 170 below the edge. In the
        // 570 left, two rows of 250 with a gap of 28 take 528; three would need 806.
        rows.SizeDelta = new Vector2(0f, -200f);
        rows.AnchoredPosition = new Vector2(0f, -100f);
        var layout = rows.GameObject.AddComponent<LayoutGroup>();
        layout.Direction = LayoutDirection.Vertical;
        layout.Spacing = new Vector2(0f, 28f);
        layout.Padding = new Vector4(0f, 0f, 10f, 0f);
        layout.ChildAlignment = UIAlignment.UpperCenter;

        panel._buttonClose = closeButton;
        panel.incrementButtonPrefab = UpgradeRow;
        panel.buttonsParent = rows;

        kiosk.mCanvas = kioskCanvas;
        kiosk.closeButton = closeButton;
        kiosk.incrementalPanel = panel;
    }

    /// <summary>A mark in the middle of a walk-in pad's flat canvas.</summary>
    public static Image AddPadMark(World world, Transform padCanvas, Sprite mark)
    {
        var rect = UiChild(world, padCanvas, "Mark");
        rect.SizeDelta = new Vector2(120f, 120f);
        var image = Paint(rect, mark, Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Lays out a row 900 wide in three columns that meet without overlap: the icon tile ends at
    /// 220, name and dots run from 250 to 610, and the buy button starts at 900 - 30 - 260 = 610.
    /// Widening one column means moving the next.
    /// </summary>
    private static GameObject BuildUpgradeRow(World world)
    {
        var go = new GameObject(world, "UpgradeRow");
        var row = go.AddComponent<RectTransform>();
        row.SizeDelta = new Vector2(900f, 250f);
        Paint(row, Card, KioskCream);
        var button = go.AddComponent<UpgradeButton>();

        var tile = UiChild(world, go.Transform, "IconTile");
        Place(tile, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(190f, 190f));
        Paint(tile, Disc, KioskSky).RaycastTarget = false;
        var iconRect = UiChild(world, tile.Transform, "Icon");
        iconRect.SizeDelta = new Vector2(150f, 150f);
        var icon = Paint(iconRect, null, Color.White);
        icon.RaycastTarget = false;

        var name = UiChild(world, go.Transform, "Name");
        Place(name, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(250f, -36f), new Vector2(360f, 90f));
        var nameLabel = name.GameObject.AddComponent<Label>();
        nameLabel.FontSize = 64f;
        nameLabel.Alignment = UIAlignment.MiddleLeft;
        nameLabel.Color = KioskInk;

        var dots = UiChild(world, go.Transform, "Dots");
        Place(dots, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(250f, 44f), new Vector2(360f, 60f));
        var dotLayout = dots.GameObject.AddComponent<LayoutGroup>();
        dotLayout.Direction = LayoutDirection.Horizontal;
        // With dots 36 wide, seven take 7 × 36 + 6 × 16 = 348 of the 360 available; an eighth
        // would need 400.
        dotLayout.Spacing = new Vector2(16f, 0f);
        dotLayout.ChildAlignment = UIAlignment.MiddleLeft;

        var buy = UiChild(world, go.Transform, "ButtonCash");
        Place(buy, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(260f, 140f));
        Paint(buy, Pill, KioskGreen);
        var cash = buy.GameObject.AddComponent<Button>();
        var coin = UiChild(world, buy.Transform, "Coin");
        Place(coin, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(60f, 60f));
        // Not a pointer target, so a press on the coin lands on the buy button behind it.
        Paint(coin, CoinIcon, Color.White).RaycastTarget = false;
        var cost = UiChild(world, buy.Transform, "Cost");
        cost.SetAnchors(Vector2.Zero, Vector2.One);
        // Leaves room for the coin, which ends at 82: the label is 96 narrower than the button and
        // moved right by 38, so it runs from 86 to 250 of 260.
        cost.SizeDelta = new Vector2(-96f, 0f);
        cost.AnchoredPosition = new Vector2(38f, 0f);
        var costLabel = cost.GameObject.AddComponent<Label>();
        costLabel.FontSize = 60f;
        costLabel.Color = Color.White;
        costLabel.OutlineWidth = 3f;
        costLabel.OutlineColor = Color.FromHex(0x1B5E20);

        var feedbackObject = new GameObject(world, "UpgradeFeedback");
        feedbackObject.Transform.SetParent(go.Transform, false);
        var feedback = feedbackObject.AddComponent<FeedbackPlayer>();
        // The sound does not hold up the steps after it, so the punch need not wait for the clip
        // to end.
        feedback.Add(new SoundStep(SoundLibrary.LevelUp) { WaitForClip = false });
        // Scales the tile rather than the row; the icon is the tile's child and grows with it,
        // while the text and the price stay still.
        feedback.Add(new ScalePunchStep(tile.Transform) { PeakScale = new Vector3(1.18f, 1.18f, 1f), Length = 0.3f });

        // The icon's sprite and the name and price texts are still unset at this point; these
        // references are how the UpgradeButton reaches them.
        button.upgradeFeedback = feedback;
        button._buttonCash = cash;
        button._dotsHolder = dots.Transform;
        button._dotPrefab = UpgradeDot;
        button.icon = icon;
        button.dotImageEmpty = UpgradeDotEmpty;
        button.dotImageFill = UpgradeDotFill;
        button.NameText = nameLabel;
        button.CostText = costLabel;
        return go;
    }

    // A figure seen from the front: shoulders in a rounded box, the head (negative inside) given back separately.
    private static float Person(Vector2 p, Vector2 headCentre, float scale, out float head)
    {
        // The head is a circle of radius 17 × scale and the body's centre lies 46 × scale below
        // it. At scale 0.8 that is a radius of 13.6 and a drop of 36.8 pixels.
        head = Vector2.Distance(p, headCentre) - 17f * scale;
        var body = RoundBox(p, headCentre + new Vector2(0f, 46f * scale), new Vector2(30f * scale, 24f * scale), 20f * scale);
        return body;
    }

    // Signed distance to a closed polygon (negative inside), in pixels.
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        // Holds the least squared distance so far. Starting from the first point means the outline
        // must have at least one.
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        // j trails i by one and starts at the last point, so the closing edge is measured too and
        // the outline need not repeat its first point.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The vector from the nearest point of the edge to p; the clamp keeps that point
            // between the edge's two ends. Two equal neighbouring points would give 0 / 0, and the
            // NaN would spread through the minimum into the result.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Counts edges crossed on one side of p, flipping the sign at each. One comparison
            // includes its end and the other does not, so a corner level with p is not counted for
            // both its edges.
            var c0 = p.Y >= v[i].Y;
            var c1 = p.Y < v[j].Y;
            var c2 = e.X * w.Y > e.Y * w.X;
            if ((c0 && c1 && c2) || (!c0 && !c1 && !c2))
                sign = -sign;
        }

        // The root is taken once, on the smallest square. For the arrow and p = (48, 60), only the
        // shaft's right edge flips the sign and both shaft edges are 15 pixels away, so the result
        // is -15.
        return sign * MathF.Sqrt(d);
    }
}
