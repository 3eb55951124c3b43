/*
 * Builds the screen-edge marker of a pad: a framed icon with a price under it, on a canvas of its
 * own. AddPriceMarker creates the objects from the outside in, then hands the group, frame, icon
 * and label to a UIPositionIndicator, which AddPaymentPad keeps on its pad. UiChild makes the bare
 * rectangles here and on the pad's own canvas, and its callers then set anchors and size.
 */
namespace Orvane;

public static partial class Prefabs
{
    public static readonly Vector2 PriceMarkerSize = new(104f, 104f);
    public static readonly Color MarkerFrame = Color.FromHex(0xFFFFFF, 0.95f);
    public static readonly Color MarkerInk = Color.FromHex(0x263238);

    /// <summary>
    /// A pad's screen-edge marker under <paramref name="pad"/>: the marker object stands at the pad, its
    /// rectangle lives on its own screen canvas measured in pixels (anchored bottom-left, pivot centred).
    /// </summary>
    internal static UIPositionIndicator AddPriceMarker(World world, Transform pad, Sprite? sprite)
    {
        var root = new GameObject(world, "PositionIndicator");
        root.Transform.SetParent(pad, false);

        var canvasObject = new GameObject(world, "MarkerCanvas");
        canvasObject.Transform.SetParent(root.Transform, false);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        // One canvas unit per pixel at any window size: the marker works in screen pixels.
        canvas.ConstantPixelSize = true;
        canvas.SortingOrder = 5;
        var group = canvasObject.AddComponent<CanvasGroup>();
        // The marker starts fully transparent. The group is handed to the indicator below, and its
        // other two flags keep the whole marker from taking input.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var frame = UiChild(world, canvasObject.Transform, "Frame");
        // Both anchors sit on the corner, so SizeDelta is the full size in pixels and, with the
        // centred pivot, AnchoredPosition is the frame's centre measured from that corner.
        frame.AnchorMin = frame.AnchorMax = Vector2.Zero;
        frame.Pivot = new Vector2(0.5f, 0.5f);
        frame.SizeDelta = PriceMarkerSize;
        var frameImage = frame.GameObject.AddComponent<Image>();
        frameImage.Sprite = RoundedSquare;
        frameImage.Color = MarkerFrame;
        frameImage.RaycastTarget = false;

        var iconRect = UiChild(world, frame.Transform, "Icon");
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0.5f, 0.62f);
        iconRect.SizeDelta = new Vector2(56f, 56f);
        var icon = iconRect.GameObject.AddComponent<Image>();
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var priceRect = UiChild(world, frame.Transform, "Price");
        // The label spans the frame's width and its lowest 0.3, which is 31.2 of 104 pixels, and
        // is then lifted by 3.
        priceRect.AnchorMin = new Vector2(0f, 0f);
        priceRect.AnchorMax = new Vector2(1f, 0.3f);
        priceRect.SizeDelta = Vector2.Zero;
        priceRect.AnchoredPosition = new Vector2(0f, 3f);
        var price = priceRect.GameObject.AddComponent<Label>();
        price.FontSize = 28f;
        price.Color = MarkerInk;

        // The indicator goes on the object standing at the pad, not on the canvas, so its own
        // transform gives the pad's place in the world.
        var marker = root.AddComponent<UIPositionIndicator>();
        marker._canvasGroup = group;
        marker.icon = icon;
        marker.imageRect = frame;
        marker.priceText = price;
        return marker;
    }

    private static RectTransform UiChild(World world, Transform parent, string name)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }
}
