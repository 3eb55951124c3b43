/*
 * Builds the two halves of the speed boost: a walk-in offer on the ground with its buying panel,
 * and the car model that hangs under the keeper. BuildOffer gets the offer from BuildOfferObject,
 * which has BuildPanel fill the remaining fields of the same SceneRewarded, and then registers it
 * with the controller's RewardedManager. BuildCar runs apart from that and adds a visual to the
 * keeper; SpeedBuffType.Car stands in both the reward and the visual and links them. The offer,
 * its panel and the car are all left hidden here.
 */
namespace Orvane;

/// <summary>The speed boost in the game scene: the keeper's car, and the offer that sells it.</summary>
public static class BoostContent
{
    public static readonly Color OfferBlue = Color.FromHex(0x29B6F6);
    public static readonly Color PayGreen = Color.FromHex(0x43A047);
    public static readonly Color PanelInk = Color.FromHex(0x263238);
    public const float OfferRadius = 1.1f;
    /// <summary>
    /// Twice OfferRadius, so the square trigger just reaches the edge of the round disc on each
    /// side.
    /// </summary>
    public const float OfferTriggerSize = 2.2f;
    public const float OfferTriggerHeight = 2f;
    public const float MiniCarSpin = 90f;
    public const string SignText = "BOOST";
    public const string PayText = "BUY";
    public const string CancelText = "No thanks";

    /// <summary>The disc's middle and rim, and the corners of its sign, as the camera sees them.</summary>
    public static readonly Vector3[] SightPoints =
    {
        new(0f, 0.1f, 0f), new(-OfferRadius, 0.1f, 0f), new(OfferRadius, 0.1f, 0f), new(0f, 0.1f, -OfferRadius), new(0f, 0.1f, OfferRadius),
        new(-1.2f, 1.9f, 0f), new(1.2f, 1.9f, 0f), new(-1.2f, 2.7f, 0f), new(1.2f, 2.7f, 0f),
    };

    /// <summary>The park's one offer cycle: first offer after 30 s of play, then every 90 s; each stays 10 s and sells a 60 s car.</summary>
    public static SceneRewarded BuildOffer(World world, GameController controller)
    {
        // Built first, because the config below holds a reference to it.
        var offer = BuildOfferObject(world);
        // The config is appended, so a second call on the same controller would add a second cycle
        // with its own offer.
        controller.RewardedManager.rewardedConfigs.Add(new RewardedManager.RewardedContainer
        {
            initialDuraiton = 30f,
            betweenDuration = 90f,
            stayActiveDuration = 10f,
            rewarded = new RewardedManager.Rewarded
            {
                sceneRewarded = offer,
                rewardSelector = new RewardSelector
                {
                    rewardType = RewardType.Speed,
                    speedReward = new SpeedReward { duration = 60f, speedBuffType = SpeedBuffType.Car },
                },
            },
        });
        return offer;
    }

    /// <summary>The offer on the ground (blue disc, spinning mini car, "BOOST" sign, walk-in pad) and its panel; both start hidden.</summary>
    public static SceneRewarded BuildOfferObject(World world)
    {
        var root = new GameObject(world, "BoostOffer");
        var t = root.Transform;
        var offer = root.AddComponent<SceneRewarded>();
        // Bodies, booths, hedges, roofs, arches, bill stacks and pads take a spot or hide it; the ground does not.
        var ground = 1 << ParkLayers.EnsureGround(world);
        // EnsureGround gives a layer index, and the shift turns it into that layer's single bit:
        // index 8 would give 256. The complement then clears only that bit.
        offer.placementMask = Physics.DefaultRaycastLayers & ~ground;
        // Narrower than placementMask: money and sight blocks count when a spot is chosen, but not
        // when the way to it is tested.
        offer.reachMask = offer.placementMask & ~(1 << ParkLayers.EnsureMoney(world)) & ~(1 << SightBlocks.EnsureLayer(world));
        offer.sightPoints = SightPoints;

        var pad = Prefabs.BuildWalkInPad(world, t, "Pad", OfferTriggerSize, out _, out _);
        // The walk-in pad must carry a BoxCollider; its size and centre are replaced below.
        var trigger = pad.GetComponent<BoxCollider>()!;
        trigger.Size = new Vector3(OfferTriggerSize, OfferTriggerHeight, OfferTriggerSize);
        // Raised by half the height, so the box spans 0 to 2 above the pad instead of sinking
        // halfway into the ground.
        trigger.Center = new Vector3(0f, OfferTriggerHeight / 2f, 0f);
        offer.interactionArea = pad;

        // The visible parts share one group beside the pad, so changing the look's scale leaves
        // the trigger's size alone.
        var look = Shapes.Group(world, t, "Look");
        offer.look = look;
        // The rim is 0.1 wider than the disc but 0.01 lower, so it shows as a white ring and the
        // two top faces don't coincide.
        Shapes.Cylinder(world, look.Transform, "Rim", Vector3.Zero, OfferRadius + 0.1f, 0.09f, Color.White);
        Shapes.Cylinder(world, look.Transform, "Disc", Vector3.Zero, OfferRadius, 0.1f, OfferBlue);

        var mini = Shapes.Group(world, look.Transform, "MiniCar", new Vector3(0f, 1.2f, 0f));
        mini.AddComponent<Rotator>().dimensions = new Vector3(0f, MiniCarSpin, 0f);
        Shapes.Box(world, mini.Transform, "Body", new Vector3(0f, 0.12f, 0f), new Vector3(0.45f, 0.16f, 1.0f), CarRed);
        Shapes.Box(world, mini.Transform, "Windscreen", new Vector3(0f, 0.27f, 0.15f), new Vector3(0.4f, 0.14f, 0.03f), Windscreen);
        for (var i = 0; i < 4; i++)
        {
            // The parity of i picks the side and i < 2 the front pair: 0 is front at -0.22, 3 is
            // rear at 0.22.
            var at = new Vector3(i % 2 == 0 ? -0.22f : 0.22f, 0.08f, i < 2 ? 0.3f : -0.3f);
            Shapes.Make(world, mini.Transform, "Wheel", PrimitiveShape.Cylinder, at, new Vector3(0.16f, 0.08f, 0.16f), WheelBlack, new Vector3(0f, 0f, 90f));
        }

        var sign = Shapes.Group(world, look.Transform, "Sign", new Vector3(0f, 2.3f, 0f));
        sign.AddComponent<LookAtCamera>().flip = false;
        // Brings canvas units down to world size: 260 by 150 becomes 2.6 by 1.5, centred 2.3 up.
        // The sign corners in SightPoints lie just inside that, so change them together.
        sign.Transform.LocalScale = new Vector3(1f / 100f);
        var signRect = sign.AddComponent<RectTransform>();
        signRect.SizeDelta = new Vector2(260f, 150f);
        sign.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var back = Ui(world, sign.Transform, "Back").Stretch();
        Paint(back, Prefabs.Card, OfferBlue);
        var title = Text(world, sign.Transform, "Title", SignText, 64f, Color.White);
        Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(250f, 80f));
        // Left empty and handed to the offer, since no price is known here.
        offer.signPriceText = Text(world, sign.Transform, "Price", string.Empty, 52f, Color.White);
        Place(offer.signPriceText.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(250f, 70f));

        BuildPanel(world, offer);
        // This doesn't reach the panel, which is no child of the root; BuildPanel hides that
        // through its canvas.
        root.SetActive(false);
        return offer;
    }

    /// <summary>
    /// Fills the offer's header, price, pay button, cancel buttons, canvas and background.
    /// </summary>
    private static void BuildPanel(World world, SceneRewarded offer)
    {
        // Its own screen canvas, not under the offer: the offer's pop and shrink must not scale the panel.
        var panel = Ui(world, null, "BoostOfferPanel");
        var canvas = panel.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 22;
        var backdrop = Ui(world, panel.Transform, "Backdrop").Stretch();
        Paint(backdrop, null, Color.FromHex(0x000000, 0.55f));
        var backdropButton = backdrop.GameObject.AddComponent<Button>();
        backdropButton.PressedColor = Color.White;

        var card = Ui(world, panel.Transform, "Card");
        Place(card, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(860f, 720f));
        Paint(card, Prefabs.Card, Color.White);

        var header = Ui(world, card.Transform, "Header");
        Place(header, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(800f, 150f));
        Paint(header, Prefabs.Card, OfferBlue);
        offer.headerText = Text(world, header.Transform, "HeaderText", string.Empty, 76f, Color.White);
        offer.headerText.RectTransform.Stretch();

        var icon = Ui(world, card.Transform, "CarIcon");
        Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(280f, 180f));
        Paint(icon, Prefabs.CartIcon, Color.White);

        var pay = Ui(world, card.Transform, "ButtonPay");
        // Measured from the card's bottom edge. With centred pivots this button covers 145 to 295
        // and the cancel button 35 to 125, which leaves a gap of 20.
        Place(pay, new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(560f, 150f));
        Paint(pay, Prefabs.Pill, PayGreen);
        offer.payButton = pay.GameObject.AddComponent<Button>();
        var coin = Ui(world, pay.Transform, "Coin");
        Place(coin, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(96f, 96f));
        // Not a raycast target, so a press on the coin goes to the pay button under it.
        Paint(coin, Prefabs.CoinIcon, Color.White).RaycastTarget = false;
        offer.priceText = Text(world, pay.Transform, "PriceText", string.Empty, 72f, Color.White);
        Place(offer.priceText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(380f, 130f));

        var no = Ui(world, card.Transform, "ButtonCancel");
        Place(no, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(420f, 90f));
        var noButton = no.GameObject.AddComponent<Button>();
        Paint(no, Prefabs.Pill, Color.FromHex(0xECEFF1));
        Text(world, no.Transform, "Label", CancelText, 48f, PanelInk).RectTransform.Stretch();

        var close = Ui(world, card.Transform, "ButtonClose");
        Place(close, Vector2.One, new Vector2(-20f, -20f), new Vector2(112f, 112f));
        Paint(close, Prefabs.Disc, Prefabs.CartRed);
        var closeButton = close.GameObject.AddComponent<Button>();
        for (var i = 0; i < 2; i++)
        {
            var bar = Ui(world, close.Transform, "Cross" + i);
            bar.SizeDelta = new Vector2(60f, 13f);
            // Two equal bars turned 45° either way make the cross.
            bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, i == 0 ? 45f : -45f);
            Paint(bar, Prefabs.Pill, Color.White).RaycastTarget = false;
        }

        offer.canvas = canvas;
        // The background is the card alone, not the dimming backdrop.
        offer.background = card.Transform;
        // The cross, the text button and a press on the backdrop all count as declining.
        offer.cancelButtons = new[] { closeButton, noButton, backdropButton };
        // Only the canvas is switched off; the panel object itself stays active.
        canvas.Enabled = false;
    }

    /// <summary>
    /// A null parent leaves the new object at the root of the scene, as the panel needs.
    /// </summary>
    private static RectTransform Ui(World world, Transform? parent, string name)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Both anchors sit on one point, so the size is absolute and does not grow with the parent.
    /// From a top anchor such as (0.5, 1), a negative y moves down into the parent.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(anchor, anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>
    /// Returns the image so that a caller can go on to change it, as the coin and the cross bars
    /// do.
    /// </summary>
    private static Image Paint(RectTransform rect, Sprite? sprite, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Sets no size or position; the caller must follow with Place or Stretch.
    /// </summary>
    private static Label Text(World world, Transform parent, string name, string text, float size, Color color)
    {
        var label = Ui(world, parent, name).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    public static readonly Color CarRed = Color.FromHex(0xE53935);
    public static readonly Color WheelBlack = Color.FromHex(0x263238);
    public static readonly Color Windscreen = Color.FromHex(0xB3E5FC, 0.85f);
    public static readonly Vector3 DriverSeat = new(0f, 0.6f, 1.4f);
    public const float SeatHeight = 0.6f;
    public const float SeatSide = 0.45f;
    /// <summary>
    /// Row positions along the car, front to back, 0.9 apart. Each row gives two seats, and the
    /// last one also sets the body's middle; bodyLength does not follow, so adapt it when rows
    /// change.
    /// </summary>
    public static readonly float[] SeatRows = { 0.4f, -0.5f, -1.4f, -2.3f };

    /// <summary>The red car the keeper drives during a boost: hidden under the keeper, its driver seat and eight seats.</summary>
    public static PlayerController.SpeedBuffVisual BuildCar(World world, PlayerController keeper)
    {
        var car = Shapes.Group(world, keeper.Transform, "BoostCar");
        var t = car.Transform;
        const float bodyLength = 4.6f;
        const float wheel = 0.4f;
        // (1.4 - 2.3) / 2 = -0.45, so the body runs from -2.75 to 1.85 and leaves 0.45 beyond the
        // driver and the last row.
        var middle = (DriverSeat.Z + SeatRows[^1]) / 2f;
        Shapes.Box(world, t, "Body", new Vector3(0f, wheel + 0.25f, middle), new Vector3(1.7f, 0.5f, bodyLength), CarRed);
        // Rests on the body's top at 0.9, with its front edge flush with the nose at 1.85.
        Shapes.Box(world, t, "Bonnet", new Vector3(0f, wheel + 0.55f, middle + bodyLength / 2f - 0.35f), new Vector3(1.6f, 0.1f, 0.7f), CarRed);
        Shapes.Box(world, t, "Windscreen", new Vector3(0f, wheel + 0.85f, DriverSeat.Z + 0.45f), new Vector3(1.5f, 0.55f, 0.06f), Windscreen, new Vector3(-20f, 0f, 0f));
        for (var side = -1; side <= 1; side += 2)
        {
            for (var end = -1; end <= 1; end += 2)
            {
                // Axles lie 0.7 in from each end, at 1.15 and -2.05. The centre is one wheel
                // radius up, so the wheels touch the ground at 0.
                var at = new Vector3(side * 0.85f, wheel, middle + end * (bodyLength / 2f - 0.7f));
                Shapes.Make(world, t, "Wheel", PrimitiveShape.Cylinder, at, new Vector3(wheel * 2f, 0.3f, wheel * 2f), WheelBlack, new Vector3(0f, 0f, 90f));
            }
        }

        var driver = Shapes.Group(world, t, "DriverSeat", DriverSeat).Transform;
        var seats = new Transform[SeatRows.Length * 2];
        for (var row = 0; row < SeatRows.Length; row++)
        {
            // Even indices are at -SeatSide and odd ones at +SeatSide, while names count from 1:
            // row 1 fills indices 2 and 3 with Seat3 and Seat4.
            seats[row * 2] = Shapes.Group(world, t, "Seat" + (row * 2 + 1), new Vector3(-SeatSide, SeatHeight, SeatRows[row])).Transform;
            seats[row * 2 + 1] = Shapes.Group(world, t, "Seat" + (row * 2 + 2), new Vector3(SeatSide, SeatHeight, SeatRows[row])).Transform;
        }

        car.SetActive(false);
        // The outer probes reach 1.55 + 0.85 = 2.4 from the middle, 0.1 past the body's 2.3, and
        // their lowest point is 0.1 above the ground. Recompute them if the body changes.
        var visual = new PlayerController.SpeedBuffVisual
        {
            visualObject = car,
            speedBuffType = SpeedBuffType.Car,
            animName = Constants.Animations.SIT_IDLE,
            speedBuffParent = driver,
            customerSitPoints = seats,
            // Three spheres along the body, high enough to pass over the ground: walls stop the nose and the tail too.
            bodyProbes = new[] { new Vector3(0f, 0.95f, middle - 1.55f), new Vector3(0f, 0.95f, middle), new Vector3(0f, 0.95f, middle + 1.55f) },
            bodyRadius = 0.85f,
        };
        keeper.speedBuffVisuals.Add(visual);

        // The animator sits on the keeper itself: the figure to seat is the parent of its body parts.
        var rig = keeper.GetComponent<FigureRig>();
        // Without a rig, a body or a parent, characterRig stays as it was. The keeper's own
        // transform is refused because the car hangs under it, so it can't be seated inside its
        // own child.
        if (rig?.Body?.Parent is { } figure && figure != keeper.Transform)
            keeper.characterRig = figure;
        return visual;
    }
}
