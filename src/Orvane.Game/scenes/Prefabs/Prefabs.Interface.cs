/*
 * Builds the on-screen interface in code and hands its live parts to the UIController.
 * AddInterface makes one canvas, then adds the HUD, the settings and the start overlay in that
 * order, storing the first two on the controller and returning the third. The builders create
 * rects with UiChild, position them with Place or by stretched anchors, and colour them with
 * Paint. They set the fields of HudPanel, CartTimer and SettingsPanel as they go, so those
 * components depend on this wiring. Sizes and offsets are in canvas units.
 */
namespace Orvane;

public static partial class Prefabs
{
    public const string TapToStartText = "Tap to start";

    public static readonly Sprite TapRing = new("TapRing", SpriteShape.Ring) { RingThickness = 0.2f };

    /// <summary>
    /// The screen interface on one screen-space canvas: the HUD (balance pill, boost countdown), the settings
    /// button and panel, and on top the tap-to-start overlay. Wires the panels into <paramref name="ui"/>; answers the overlay.
    /// </summary>
    internal static StarterUI AddInterface(World world, UIController ui)
    {
        var canvasObject = new GameObject(world, "InterfaceCanvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;

        // The HUD, settings and overlay are siblings, and their order of creation puts the overlay
        // on top.
        ui.hud = AddHud(world, canvasObject.Transform);
        ui.settingPanel = AddSettings(world, canvasObject.Transform);
        // Reads fields that AddHud and AddSettings have just filled, so these lines must follow
        // both calls. The settings panel and the start overlay are not put in the list.
        ui.screenWidgets.Add(ui.hud.coinPanel!.GameObject.GetComponent<RectTransform>()!);
        ui.screenWidgets.Add(ui.settingPanel.ButtonOpen.GetComponent<RectTransform>()!);
        ui.screenWidgets.Add(ui.hud.cartTimer.GetComponent<RectTransform>()!);
        return AddStartOverlay(world, canvasObject.Transform);
    }

    private static HudPanel AddHud(World world, Transform canvas)
    {
        // Stretched over the canvas, so the anchors of its children refer to the screen's edges.
        var root = UiChild(world, canvas, "Hud").Stretch();
        var hud = root.GameObject.AddComponent<HudPanel>();

        var pill = UiChild(world, root.Transform, "CoinPanel");
        // Anchor and pivot are both top centre, so the pill hangs with its top edge 56 below the
        // screen's top and its bottom at 172.
        Place(pill, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(400f, 116f));
        Paint(pill, Pill, HudShade);

        var bill = UiChild(world, pill.Transform, "BillIcon");
        Place(bill, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(112f, 68f));
        Paint(bill, BillIcon, Color.White).PreserveAspect = true;

        // Stretched across the pill, then narrowed and shifted to clear the bill: 400 - 164 leaves
        // 236, and the shift of 58 puts it from 140 to 376. The bill ends at 136.
        var count = UiChild(world, pill.Transform, "CoinCountText");
        count.SetAnchors(Vector2.Zero, Vector2.One);
        count.SizeDelta = new Vector2(-164f, 0f);
        count.AnchoredPosition = new Vector2(58f, 0f);
        var label = count.GameObject.AddComponent<Label>();
        label.FontSize = 76f;
        label.Color = Color.White;

        hud.CoinCountText = label;
        hud.coinPanel = pill.Transform;
        hud.cartTimer = AddCartTimer(world, root.Transform);
        return hud;
    }

    private static CartTimer AddCartTimer(World world, Transform hud)
    {
        var rect = UiChild(world, hud, "CartTimer");
        // Added before the rect is placed, because the placement reads deactivatePositionX from
        // it. The card's top at 210 leaves 38 below the row of the coin pill and settings button.
        var timer = rect.GameObject.AddComponent<CartTimer>();
        // Starts hidden past the right edge; the timer only ever moves its anchored x.
        Place(rect, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(timer.deactivatePositionX, -210f), new Vector2(248f, 116f));
        Paint(rect, Card, HudShade);

        var icon = UiChild(world, rect.Transform, "Icon");
        // Raised 14 above the card's middle to leave the bottom strip to the fill bar.
        Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 14f), new Vector2(66f, 44f));
        Paint(icon, CartIcon, Color.White).PreserveAspect = true;

        var text = UiChild(world, rect.Transform, "RemainingTime");
        // Uses the upper 60% of the card. Its width is 248 - 92 = 156, shifted to run from 84 to
        // 240, just right of the icon, which ends at 78.
        text.SetAnchors(new Vector2(0f, 0.4f), Vector2.One);
        text.SizeDelta = new Vector2(-92f, 0f);
        text.AnchoredPosition = new Vector2(38f, -2f);
        var label = text.GameObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.Color = Color.White;

        var back = UiChild(world, rect.Transform, "FillBack");
        // Anchored along the card's bottom edge: 216 wide, with 16 free on either side, and
        // reaching from 16 to 36 above the edge.
        back.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        back.Pivot = new Vector2(0.5f, 0f);
        back.SizeDelta = new Vector2(-32f, 20f);
        back.AnchoredPosition = new Vector2(0f, 16f);
        Paint(back, Pill, Color.FromHex(0x000000, 0.45f));

        var fillRect = UiChild(world, back.Transform, "Fill").Stretch();
        var fill = Paint(fillRect, Pill, ToggleOnGreen);
        // A filled image shows a fraction of itself, so the bar can shrink without its rect or
        // rounded ends being resized.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;

        timer.fill = fill;
        timer.remainingTimeText = label;
        timer.gradient = new Gradient();
        // Colour keys run from red at 0 through amber at 0.5 to green at 1, and the two alpha keys
        // keep it opaque throughout.
        timer.gradient.SetKeys(
            new[] { (0f, Color.FromHex(0xE53935)), (0.5f, Color.FromHex(0xFFC107)), (1f, Color.FromHex(0x43A047)) },
            new[] { (0f, 1f), (1f, 1f) });
        return timer;
    }

    private static SettingsPanel AddSettings(World world, Transform canvas)
    {
        // This root holds both the open button and the panel, so the SettingsPanel component stays
        // active while the panel is hidden.
        var root = UiChild(world, canvas, "Settings").Stretch();
        var settings = root.GameObject.AddComponent<SettingsPanel>();

        var open = UiChild(world, root.Transform, "ButtonOpen");
        // Hangs from the top-left corner at the same height and depth as the coin pill, 56 to 172
        // below the top.
        Place(open, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, -56f), new Vector2(116f, 116f));
        Paint(open, Disc, HudShade);
        var openButton = open.GameObject.AddComponent<Button>();
        var gear = UiChild(world, open.Transform, "Gear");
        gear.SizeDelta = new Vector2(84f, 84f);
        // The gear lets presses through to the disc underneath, which carries the button.
        Paint(gear, GearIcon, Color.White).RaycastTarget = false;

        var panel = UiChild(world, root.Transform, "Panel").Stretch();
        // The backdrop takes every press, so nothing behind the open panel walks the keeper.
        Paint(panel, null, Color.FromHex(0x000000, 0.55f));
        panel.GameObject.AddComponent<Button>().PressedColor = Color.White;

        var card = UiChild(world, panel.Transform, "Card");
        card.SizeDelta = new Vector2(780f, 720f);
        Paint(card, Card, Color.White);

        var title = UiChild(world, card.Transform, "Title");
        Place(title, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(600f, 96f));
        var titleLabel = title.GameObject.AddComponent<Label>();
        titleLabel.Text = "Settings";
        titleLabel.FontSize = 72f;
        titleLabel.Color = HudInk;

        // Centred 28 inside the corner with a radius of 52, so the button sticks out 24 beyond the
        // card's top and right edges.
        var closeButton = AddCloseButton(world, card.Transform, new Vector2(-28f, -28f), 104f);

        // Rows are 120 high and 160 apart: they cover 220 to 340, 380 to 500 and 540 to 660 from
        // the card's top, leaving 60 at the bottom. A fourth row needs a taller card.
        settings.ToggleMusic = AddSettingRow(world, card.Transform, "Music", -220f);
        settings.ToggleSound = AddSettingRow(world, card.Transform, "Sound", -380f);
        settings.ToggleHaptic = AddSettingRow(world, card.Transform, "Haptics", -540f);
        settings.PanelObject = panel.GameObject;
        settings.ButtonOpen = openButton;
        settings.ButtonClose = closeButton;
        // Hides the panel alone. Switching off the root instead would take the open button away
        // with it.
        panel.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>
    /// The name becomes both the object's name and the text shown to the player. The offset y is
    /// negative, counted down from the card's top edge to the row's top.
    /// </summary>
    private static Toggle AddSettingRow(World world, Transform card, string name, float y)
    {
        var row = UiChild(world, card, name);
        Place(row, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(620f, 120f));

        var text = UiChild(world, row.Transform, "Label");
        // The text keeps to the left 65% of the row, 403 of 620, while the switch starts at 452,
        // so a long name has to fit in 403.
        text.SetAnchors(Vector2.Zero, new Vector2(0.65f, 1f));
        text.SizeDelta = Vector2.Zero;
        var label = text.GameObject.AddComponent<Label>();
        label.Text = name;
        label.FontSize = 60f;
        label.Alignment = UIAlignment.MiddleLeft;
        label.Color = HudInk;

        var switchRect = UiChild(world, row.Transform, "Toggle");
        // The size keeps the 2:1 shape of the 160 × 80 switch art, so the knob stays round.
        Place(switchRect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(168f, 84f));
        switchRect.Pivot = new Vector2(1f, 0.5f);
        Paint(switchRect, SwitchOff, Color.White);
        var toggle = switchRect.GameObject.AddComponent<Toggle>();
        // The on look lies exactly over the off look. As the toggle's graphic it shows while the
        // toggle is on, and hiding it uncovers the grey switch.
        var mark = UiChild(world, switchRect.Transform, "Mark").Stretch();
        var markImage = Paint(mark, SwitchOn, Color.White);
        markImage.RaycastTarget = false;
        toggle.Graphic = markImage;
        // Starts on without raising the change event, so building the panel does not count as the
        // player flipping a switch.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    private static StarterUI AddStartOverlay(World world, Transform canvas)
    {
        var root = UiChild(world, canvas, "StarterUI").Stretch();
        // The plain dark layer covers the whole screen and, unlike the ring and dot, is left as a
        // press target.
        Paint(root, null, Color.FromHex(0x000000, 0.35f));

        var ring = UiChild(world, root.Transform, "TapRing");
        // The pivot repeats the anchor's fractions, so the ring's centre lies a little above the
        // 36% line: (0.5 - 0.36) × 170, about 24. The hint below is placed the same way.
        Place(ring, new Vector2(0.5f, 0.36f), new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(170f, 170f));
        Paint(ring, TapRing, Color.White.WithAlpha(0.85f)).RaycastTarget = false;
        var dot = UiChild(world, ring.Transform, "Dot");
        dot.SizeDelta = new Vector2(64f, 64f);
        Paint(dot, Disc, Color.White.WithAlpha(0.85f)).RaycastTarget = false;

        var hint = UiChild(world, root.Transform, "Hint");
        Place(hint, new Vector2(0.5f, 0.26f), new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(960f, 140f));
        var label = hint.GameObject.AddComponent<Label>();
        label.Text = TapToStartText;
        label.FontSize = 96f;
        label.Color = Color.White;
        label.OutlineWidth = 5f;
        label.OutlineColor = HudInk;

        return root.GameObject.AddComponent<StarterUI>();
    }

    /// <summary>A red round close button with a white cross, centred <paramref name="offset"/> from the card's top-right corner.</summary>
    private static Button AddCloseButton(World world, Transform card, Vector2 offset, float size)
    {
        var close = UiChild(world, card, "ButtonClose");
        // The pivot is the button's centre, so the size can change without moving the cross off
        // its spot.
        Place(close, Vector2.One, new Vector2(0.5f, 0.5f), offset, new Vector2(size, size));
        Paint(close, Disc, CartRed);
        var button = close.GameObject.AddComponent<Button>();
        for (var i = 0; i < 2; i++)
        {
            // Two equal bars turned 45 degrees either way form the cross.
            var bar = UiChild(world, close.Transform, i == 0 ? "Cross" : "Cross2");
            // Fractions of the button's size keep the cross in proportion: at 104 a bar is about
            // 56 by 12.
            bar.SizeDelta = new Vector2(size * 0.536f, size * 0.116f);
            bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, i == 0 ? 45f : -45f);
            Paint(bar, Pill, Color.White).RaycastTarget = false;
        }

        return button;
    }

    /// <summary>
    /// Pins a rect to a single anchor point. With both anchors equal nothing stretches, so
    /// SizeDelta is the real size and the position runs from the anchor to the pivot. Rects that
    /// follow their parent's width set their anchors themselves.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>
    /// Adds an Image to the rect, so it is called once per rect. A null sprite gives a plain
    /// rectangle, as both dark backdrops use. The overload of the same name that takes pixel sizes
    /// makes a sprite instead.
    /// </summary>
    private static Image Paint(RectTransform rect, Sprite? sprite, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }
}
