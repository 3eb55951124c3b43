namespace Orvane;

public static partial class Prefabs
{
    public const float PadSize = 2.2f;

    // Canvas units per world unit on the pad's own canvas: text and frames are authored at this scale.
    private const float PadCanvasUnits = 100f;

    public static readonly Color PadBorder = Color.FromHex(0xFFFFFF);
    public static readonly Color PadBase = Color.FromHex(0x37474F);
    public static readonly Color PadBack = Color.FromHex(0x263238, 0.85f);
    public static readonly Color PadFill = Color.FromHex(0x66BB6A);

    /// <summary>A payment pad standing alone; its completion effect sits beside it at the scene root.</summary>
    public static readonly Prefab PaymentPad = new("PaymentPad", static world => AddPaymentPad(world, null, Vector3.Zero).GameObject);

    /// <summary>
    /// A payment pad under <paramref name="parent"/>: a flat bordered square with a fill that grows as it is
    /// paid, the price still to pay as text on it, an icon, and a screen-edge marker. The pad starts inactive
    /// (its unit opens it). The completion effect is a sibling, so it still plays when the pad switches off.
    /// </summary>
    public static PaymentField AddPaymentPad(World world, Transform? parent, Vector3 localPosition, Sprite? icon = null, string name = "PaymentPad")
    {
        icon ??= CoinIcon;
        var root = new GameObject(world, name);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = localPosition;
        var pad = root.AddComponent<PaymentField>();

        var field = BuildWalkInPad(world, root.Transform, "Field", PadSize, out var visual, out var canvas);
        pad.interactionField = field;

        var fillRect = UiChild(world, canvas, "Fill");
        fillRect.SetAnchors(new Vector2(0.09f, 0.09f), new Vector2(0.91f, 0.91f));
        fillRect.SizeDelta = Vector2.Zero;
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Sprite = RoundedSquare;
        fill.Color = PadFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        pad._progressImage = fill;

        var iconRect = UiChild(world, canvas, "Icon");
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0.5f, 0.68f);
        iconRect.SizeDelta = new Vector2(70f, 70f);
        var iconImage = iconRect.GameObject.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        pad.icon = iconImage;

        var priceRect = UiChild(world, canvas, "Price");
        priceRect.SetAnchors(new Vector2(0.05f, 0.12f), new Vector2(0.95f, 0.45f));
        priceRect.SizeDelta = Vector2.Zero;
        var price = priceRect.GameObject.AddComponent<Label>();
        price.FontSize = 52f;
        price.Color = Color.White;
        price.OutlineWidth = 3f;
        price.OutlineColor = PadBase;
        pad._priceText = price;

        pad._positionIndicator = AddPriceMarker(world, root.Transform, icon);

        pad.moneyPayPlayer = Player(root, new SoundStep(SoundLibrary.CoinPickup) { Volume = 0.6f, MinPitch = 0.95f, MaxPitch = 1.1f, WaitForClip = false });
        pad.hapticPlayer = Player(root, new HapticStep { Intensity = 0.3f, Length = 0.1f });
        pad.unlockSoundPlayer = Player(root, new SoundStep(SoundLibrary.LevelUp) { WaitForClip = false });
        pad.purchaseFailPlayer = Player(root, new SoundStep(SoundLibrary.Click) { WaitForClip = false });
        pad.purchaseFailPlayer.Add(new ScalePunchStep(visual) { PeakScale = new Vector3(0.9f, 1f, 0.9f), Length = 0.25f });

        var effects = new GameObject(world, name + "Fx");
        effects.Transform.SetParent(parent, false);
        effects.Transform.LocalPosition = localPosition;
        pad.purchaseCompletePlayer = Player(effects, new SoundStep(SoundLibrary.CashRegister) { WaitForClip = false });

        root.SetActive(false);
        return pad;
    }

    /// <summary>
    /// A walk-in pad of <paramref name="size"/> on a child named <paramref name="name"/>: a trigger box, a
    /// bordered slab that grows while the keeper stands on it, and a flat canvas on top with an outline.
    /// </summary>
    public static InteractionField BuildWalkInPad(World world, Transform parent, string name, float size, out Transform visual, out Transform canvas)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(size, 1f, size);
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        var field = go.AddComponent<InteractionField>();
        field.areaSize = new Vector2(size, size);

        var visualObject = new GameObject(world, "Visual");
        visualObject.Transform.SetParent(go.Transform, false);
        visual = visualObject.Transform;
        Slab(world, visual, "Border", new Vector3(size, 0.04f, size), 0.02f, PadBorder);
        Slab(world, visual, "Base", new Vector3(size - 0.16f, 0.05f, size - 0.16f), 0.03f, PadBase);

        var canvasObject = new GameObject(world, "PadCanvas");
        canvasObject.Transform.SetParent(visual, false);
        canvasObject.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        // Lie flat, then turn half round: the pad itself faces −z, and the text must read upright from the camera.
        canvasObject.Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        canvasObject.Transform.LocalScale = new Vector3(1f / PadCanvasUnits);
        var canvasRect = canvasObject.AddComponent<RectTransform>();
        canvasRect.SizeDelta = new Vector2(size * PadCanvasUnits, size * PadCanvasUnits);
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        canvas = canvasObject.Transform;

        var outline = UiChild(world, canvas, "Outline");
        outline.SetAnchors(new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.96f));
        outline.SizeDelta = Vector2.Zero;
        var outlineImage = outline.GameObject.AddComponent<Image>();
        outlineImage.Sprite = RoundedSquare;
        outlineImage.Color = PadBorder;
        outlineImage.RaycastTarget = false;
        field.outlineRect = outline;

        var back = UiChild(world, canvas, "Back");
        back.SetAnchors(new Vector2(0.08f, 0.08f), new Vector2(0.92f, 0.92f));
        back.SizeDelta = Vector2.Zero;
        var backImage = back.GameObject.AddComponent<Image>();
        backImage.Sprite = RoundedSquare;
        backImage.Color = PadBack;
        backImage.RaycastTarget = false;

        field.sizeUpPlayer = Player(go, new ScaleToStep(visual, new Vector3(1.12f, 1f, 1.12f)) { Length = 0.15f });
        field.sizeUpPlayer.Add(new SoundStep(SoundLibrary.PadPop) { Volume = 0.5f, WaitForClip = false });
        field.sizeDownPlayer = Player(go, new ScaleToStep(visual, Vector3.One) { Length = 0.15f });
        return field;
    }

    private static void Slab(World world, Transform parent, string name, Vector3 scale, float height, Color color)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, color);
    }

    private static FeedbackPlayer Player(GameObject host, FeedbackStep first)
    {
        var go = new GameObject(host.World, first.GetType().Name.Replace("Step", "Player", StringComparison.Ordinal));
        go.Transform.SetParent(host.Transform, false);
        var player = go.AddComponent<FeedbackPlayer>();
        player.Add(first);
        return player;
    }
}
