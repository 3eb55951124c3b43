/*
 * Builds three small prefabs: the touch joystick on a screen canvas, a progress ring on a canvas
 * in the world, and a paper roll made of solid shapes. Each Prefab field is given its build
 * method, which creates a root, hangs the parts under it and returns the root. The two canvas
 * widgets also hand their parts to the component that drives them, Joystick or RadialProgress.
 * StickLayer and UIPart make the flat parts, while Part makes the solid ones, for the staff looks
 * as well.
 */
namespace Orvane;

public static partial class Prefabs
{
    public static readonly Color RingTrack = Color.FromHex(0x263238, 0.55f);
    public static readonly Color RingFill = Color.FromHex(0xFFD54F);
    public static readonly Color StickShade = Color.FromHex(0x263238, 0.22f);
    public static readonly Color StickRim = Color.FromHex(0x263238, 0.7f);
    public static readonly Color StickRing = Color.FromHex(0xFFFFFF, 0.92f);
    public static readonly Color StickKnob = Color.FromHex(0xFFFFFF, 0.95f);

    /// <summary>Pixels from the screen's lower-left corner; hidden until the first touch.</summary>
    public static readonly Prefab Joystick = new("Joystick", BuildJoystick);

    /// <summary>A ring one unit across, facing a camera that looks down from the south.</summary>
    public static readonly Prefab ProgressRing = new("ProgressRing", BuildProgressRing);

    /// <summary>A toilet-paper roll, 0.36 high under the stack step of 0.4.</summary>
    public static readonly Prefab PaperRoll = new("PaperRoll", BuildPaperRoll);

    private static GameObject BuildJoystick(World world)
    {
        var root = new GameObject(world, "Joystick");
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.ConstantPixelSize = true;
        // Higher than the 5 of the price markers, so the stick draws over them.
        canvas.SortingOrder = 50;

        // A white ring edged in dark over a shaded disc: it reads on the pale paving and over the figures it covers.
        var background = UIPart(root, "Background");
        // Pinned to the lower-left corner and given no size here. Everything inside is laid out in
        // fractions of this rectangle, so resizing it rescales the whole stick.
        background.SetAnchors(Vector2.Zero, Vector2.Zero);
        var shade = background.GameObject.AddComponent<Image>();
        shade.Sprite = new Sprite("StickShade", SpriteShape.Circle);
        shade.Color = StickShade;
        shade.RaycastTarget = false;
        // Order matters, as later siblings draw on top: the white ring comes after the dark rim
        // and starts 3% further in, which leaves the rim showing around it.
        StickLayer(background.GameObject, "Rim", 0f, new Sprite("StickRim", SpriteShape.Ring) { RingThickness = 0.24f }, StickRim);
        StickLayer(background.GameObject, "Ring", 0.03f, new Sprite("StickRing", SpriteShape.Ring) { RingThickness = 0.13f }, StickRing);

        // Sized by its background, so the knob follows the radius the stick picks at start.
        var handle = UIPart(background.GameObject, "Handle");
        // The handle takes 0.71 − 0.29 = 0.42 of the background: 84 pixels across on a background
        // of 200. The knob is inset by a tenth on each side, so it is 67.2 across and the dark
        // circle behind it shows as an edge.
        handle.SetAnchors(new Vector2(0.29f), new Vector2(0.71f));
        handle.SizeDelta = Vector2.Zero;
        var edge = handle.GameObject.AddComponent<Image>();
        edge.Sprite = new Sprite("StickKnobEdge", SpriteShape.Circle);
        edge.Color = StickRim;
        edge.RaycastTarget = false;
        StickLayer(handle.GameObject, "Knob", 0.1f, new Sprite("StickKnob", SpriteShape.Circle), StickKnob);

        var stick = root.AddComponent<Joystick>();
        stick.mCanvas = canvas;
        stick.background = background;
        stick.handle = handle;
        return root;
    }

    private static GameObject BuildProgressRing(World world)
    {
        var root = new GameObject(world, "ProgressRing");
        root.Transform.LocalEulerAngles = new Vector3(55f, 0f, 0f);
        // The canvas is not scaled down as the pad's is, so a size of one is one world unit.
        root.AddComponent<RectTransform>().SizeDelta = Vector2.One;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;

        var track = UIPart(root, "Track");
        track.Stretch();
        var back = track.GameObject.AddComponent<Image>();
        back.Sprite = new Sprite("RingTrack", SpriteShape.Ring) { RingThickness = 0.3f };
        back.Color = RingTrack;
        back.RaycastTarget = false;

        // Same rectangle and ring thickness as the track, so the fill covers the track exactly as
        // FillAmount rises from 0.
        var fillRect = UIPart(root, "Fill");
        fillRect.Stretch();
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Sprite = new Sprite("RingFill", SpriteShape.Ring) { RingThickness = 0.3f };
        fill.Color = RingFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var ring = root.AddComponent<RadialProgress>();
        ring.radialImageCanvas = canvas;
        ring.radialImage = fill;
        // Switching off the canvas hides both images at once and leaves the root and its
        // RadialProgress active.
        canvas.Enabled = false;
        return root;
    }

    private static GameObject BuildPaperRoll(World world)
    {
        var root = new GameObject(world, "PaperRoll");
        root.AddComponent<Prop>();
        // The centre at 0.18 is half the height, so the roll stands on the root's origin. The core
        // is 0.01 taller and pokes out 0.005 at each end, which keeps its brown ends visible.
        Part(world, root, "Roll", new Vector3(0f, 0.18f, 0f), new Vector3(0.34f, 0.36f, 0.34f), Color.FromHex(0xFAFAFA), PrimitiveShape.Cylinder);
        Part(world, root, "Core", new Vector3(0f, 0.18f, 0f), new Vector3(0.12f, 0.37f, 0.12f), Color.FromHex(0x8D6E63), PrimitiveShape.Cylinder);
        return root;
    }

    /// <summary>An image filling its parent, <paramref name="inset"/> of its size in from each side.</summary>
    private static void StickLayer(GameObject parent, string name, float inset, Sprite sprite, Color color)
    {
        var rect = UIPart(parent, name);
        // An inset of 0.1 gives anchors from 0.1 to 0.9, and a SizeDelta of zero makes the image
        // exactly that 80%. The inset must stay below 0.5 or the anchors meet or cross.
        rect.SetAnchors(new Vector2(inset), new Vector2(1f - inset));
        rect.SizeDelta = Vector2.Zero;
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
    }

    private static RectTransform UIPart(GameObject parent, string name)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The position is the centre of the shape, local to the parent, so a part that should stand on
    /// the parent's origin needs half its height as Y.
    /// </summary>
    private static void Part(World world, GameObject parent, string name, Vector3 position, Vector3 scale, Color color, PrimitiveShape shape)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Set(shape, color);
    }
}
