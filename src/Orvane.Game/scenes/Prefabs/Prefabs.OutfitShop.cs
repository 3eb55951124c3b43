/*
 * Builds the outfit shop's screen and the template for its tiles. AddOutfitShopInterface lays out
 * the name banner, the card and two feedback players, then hands them to the ChangingRoomUnit
 * together with OutfitTile, the template for the buttons under the grid. BuildOutfitTile gives
 * each SkinButton three groups of objects, for a locked, an owned and a worn outfit, which share
 * the foot of the tile and so depend on the visual mode to show the right one. The canvas is
 * switched off before the shop receives it.
 */
namespace Orvane;

public static partial class Prefabs
{
    public const string OutfitsTitle = "Outfits";
    public const string OutfitOwnedText = "Owned";
    public const string OutfitWearingText = "Wearing";

    public static readonly Vector2 OutfitTileSize = new(280f, 310f);

    private static readonly Color ShopBannerPink = Color.FromHex(0xEC407A);
    private static readonly Color ShopTilePink = Color.FromHex(0xFCE4EC);
    private static readonly Color ShopOwnedBlue = Color.FromHex(0x29B6F6);
    private static readonly Color ShopWearingGold = Color.FromHex(0xFFB300);
    private static readonly Color ShopBuyGreen = Color.FromHex(0x43A047);
    private static readonly Color ShopInk = Color.FromHex(0x263238);

    /// <summary>One outfit tile: picture, and below it the buy button with the price, an "Owned" tag or a "Wearing" tag.</summary>
    public static readonly Prefab OutfitTile = new("OutfitTile", BuildOutfitTile);

    /// <summary>
    /// The shop's screen canvas, disabled until the shop opens: the outfit's name in a banner at the top (the keeper
    /// stands in view between), and at the bottom a card of tiles with a close button.
    /// </summary>
    public static void AddOutfitShopInterface(World world, Transform parent, ChangingRoomUnit shop)
    {
        var canvasRect = UiChild(world, parent, "OutfitShopCanvas");
        var canvas = canvasRect.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 20;

        var banner = UiChild(world, canvasRect.Transform, "NameBanner");
        Place(banner, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(640f, 150f));
        // The banner lies over the view of the keeper, so it lets presses through.
        Paint(banner, Pill, ShopBannerPink).RaycastTarget = false;
        var nameRect = UiChild(world, banner.Transform, "SkinName").Stretch();
        var name = nameRect.GameObject.AddComponent<Label>();
        name.FontSize = 84f;
        name.Color = Color.White;
        name.OutlineWidth = 4f;
        name.OutlineColor = Color.FromHex(0x880E4F);

        var card = UiChild(world, canvasRect.Transform, "Card");
        Place(card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 820f));
        Paint(card, Card, Color.White);

        var titleRect = UiChild(world, card.Transform, "Title");
        Place(titleRect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(600f, 100f));
        var title = titleRect.GameObject.AddComponent<Label>();
        title.Text = OutfitsTitle;
        title.FontSize = 72f;
        title.Color = ShopInk;

        var closeButton = AddCloseButton(world, card.Transform, new Vector2(-20f, -20f), 112f);

        var tiles = UiChild(world, card.Transform, "Tiles");
        tiles.SetAnchors(Vector2.Zero, Vector2.One);
        // Leaves an area of 960 × 660 in the 1000 × 820 card. With a centred pivot the shift of
        // -70 makes the top margin 80 + 70 = 150, clear of the title that ends at 124, and the
        // bottom margin 10.
        tiles.SizeDelta = new Vector2(-40f, -160f);
        tiles.AnchoredPosition = new Vector2(0f, -70f);
        var layout = tiles.GameObject.AddComponent<LayoutGroup>();
        layout.Direction = LayoutDirection.Grid;
        // Three tiles with two gaps take 3 × 280 + 2 × 40 = 920 of the 960 width, and two rows
        // take 2 × 310 + 36 = 656 of the 660 height. A seventh outfit would start a third row that
        // does not fit.
        layout.Columns = 3;
        layout.CellSize = OutfitTileSize;
        layout.Spacing = new Vector2(40f, 36f);
        layout.ChildAlignment = UIAlignment.UpperCenter;

        var feedbacks = new GameObject(world, "Feedbacks");
        // The players hang beside the canvas, not inside it, though both punch the banner that
        // shows the outfit's name.
        feedbacks.Transform.SetParent(parent, false);
        var buy = feedbacks.AddComponent<FeedbackPlayer>();
        buy.Add(new SoundStep(SoundLibrary.CashRegister) { WaitForClip = false });
        buy.Add(new HapticStep { Length = 0.1f });
        buy.Add(new ScalePunchStep(banner.Transform) { PeakScale = new Vector3(1.15f, 1.15f, 1f), Length = 0.3f });
        // Selecting has a player on an object of its own, with a smaller and shorter punch than
        // buying: 1.08 for 0.2 against 1.15 for 0.3.
        var selectObject = new GameObject(world, "SelectFeedback");
        selectObject.Transform.SetParent(feedbacks.Transform, false);
        var select = selectObject.AddComponent<FeedbackPlayer>();
        select.Add(new SoundStep(SoundLibrary.Click) { WaitForClip = false });
        select.Add(new ScalePunchStep(banner.Transform) { PeakScale = new Vector3(1.08f, 1.08f, 1f), Length = 0.2f });

        canvas.Enabled = false;
        shop.canvas = canvas;
        shop.closeButton = closeButton;
        shop.skinNameText = name;
        shop.buttonsParent = tiles.Transform;
        shop.skinButtonPrefab = OutfitTile;
        shop.buyFeedback = buy;
        shop.selectFeedback = select;
    }

    /// <summary>
    /// Builds a tile with two buttons: one on the root for the tile as a whole and one on the price
    /// pill for buying. The picture and price are left unset, and are reached through the
    /// SkinButton's references.
    /// </summary>
    private static GameObject BuildOutfitTile(World world)
    {
        var go = new GameObject(world, "OutfitTile");
        var tileRect = go.AddComponent<RectTransform>();
        tileRect.SizeDelta = OutfitTileSize;
        var tile = go.AddComponent<SkinButton>();

        // The gold frame of the worn outfit sits behind the tile's face.
        var frame = UiChild(world, go.Transform, "ActiveFrame");
        frame.SetAnchors(Vector2.Zero, Vector2.One);
        // With stretched anchors this makes the frame 20 larger than the tile, so 10 shows on each
        // side. The grid's gaps of 40 and 36 keep it off the neighbouring tiles.
        frame.SizeDelta = new Vector2(20f, 20f);
        Paint(frame, Card, ShopWearingGold).RaycastTarget = false;
        var face = UiChild(world, go.Transform, "Face").Stretch();
        // The face stays a pointer target, unlike the frame, picture and tags, so presses on those
        // parts of the tile land here.
        Paint(face, Card, ShopTilePink);
        go.AddComponent<Button>().PressedColor = Color.FromHex(0xF8BBD0);

        var iconRect = UiChild(world, go.Transform, "Character");
        Place(iconRect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(190f, 190f));
        var icon = Paint(iconRect, null, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var buy = UiChild(world, go.Transform, "ButtonBuy");
        // The button takes 16 to 100 from the bottom of a tile 310 high, and the picture ends 204
        // from the top, which leaves 6 between them.
        Place(buy, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(240f, 84f));
        Paint(buy, Pill, ShopBuyGreen);
        var buyButton = buy.GameObject.AddComponent<Button>();
        var coin = UiChild(world, buy.Transform, "Coin");
        Place(coin, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(52f, 52f));
        Paint(coin, CoinIcon, Color.White).RaycastTarget = false;
        var priceRect = UiChild(world, buy.Transform, "Price");
        priceRect.SetAnchors(Vector2.Zero, Vector2.One);
        // Keeps the price clear of the coin, which ends at 66: the label runs from 68 to 232 of
        // the button's 240.
        priceRect.SizeDelta = new Vector2(-76f, 0f);
        priceRect.AnchoredPosition = new Vector2(30f, 0f);
        var price = priceRect.GameObject.AddComponent<Label>();
        price.FontSize = 48f;
        price.Color = Color.White;
        price.OutlineWidth = 3f;
        price.OutlineColor = Color.FromHex(0x1B5E20);

        var owned = Tag(world, go.Transform, "OwnedTag", OutfitOwnedText, ShopOwnedBlue);
        var wearing = Tag(world, go.Transform, "WearingTag", OutfitWearingText, ShopWearingGold);

        tile.buyButton = buyButton;
        tile.characterImage = icon;
        tile.priceText = price;
        // The groups differ by state: the buy button while locked, the tag once owned, and the
        // frame with its own tag while worn.
        tile.lockedVisuals = new[] { buy.GameObject };
        tile.unlocked = new[] { owned };
        tile.activeVisuals = new[] { frame.GameObject, wearing };
        // Comes after the three groups are assigned, since the mode can only switch objects the
        // tile already holds. A new copy therefore starts out as not bought.
        tile.SetVisualMode(SkinButton.SkinButtonMode.Locked);
        return go;
    }

    /// <summary>
    /// Makes a pill with a text and returns its object for the tile's visual groups. It is 72 high
    /// and starts at 22, so its middle is at 58, the same as the buy button's (16 + 42), and the
    /// foot of the tile does not jump when the state changes.
    /// </summary>
    private static GameObject Tag(World world, Transform tile, string name, string text, Color color)
    {
        var tag = UiChild(world, tile, name);
        Place(tag, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(220f, 72f));
        Paint(tag, Pill, color).RaycastTarget = false;
        var labelRect = UiChild(world, tag.Transform, "Text").Stretch();
        var label = labelRect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 44f;
        label.Color = Color.White;
        label.OutlineWidth = 3f;
        label.OutlineColor = ShopInk.WithAlpha(0.6f);
        return tag.GameObject;
    }
}
