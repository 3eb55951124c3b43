/*
 * Turns trees of UI components into rlgl triangles and quads. Each public draw call picks a vertex
 * mapping, then DrawCanvas starts Walk, which recurses from parent to child, sets the matrix and
 * colour fields and hands each graphic to DrawImage or DrawLabel. Images become an outline that
 * may be clipped or swept before EmitFan, while rings and text emit their own geometry. All
 * vertices end in Vertex, which reads those fields, so they must be set first. Because the fields
 * and scratch arrays are shared, drawing is not re-entrant, and it needs raylib's graphics
 * context.
 */
using Raylib_cs;

namespace Orvane.Desktop.Rendering;

/// <summary>
/// Draws canvases: screen-space ones over the frame (canvas units scaled to pixels, y flipped to
/// raylib's top-left origin) and world-space ones in the scene. Text layouts and sprite textures are cached.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    private const int CircleSegments = 32;
    private const int RadialSteps = 48;

    private readonly FontAtlas _font;
    private readonly Dictionary<Label, LabelLayout> _labels = new();
    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    /// <summary>
    /// Holds the outline of the image being drawn; the longest one Outline writes is the circle's
    /// 32 points. Clipping a convex outline with one line adds at most one point, so _clip needs
    /// little more room.
    /// </summary>
    private readonly Vector2[] _poly = new Vector2[160];
    private readonly Vector2[] _clip = new Vector2[168];
    /// <summary>
    /// Sized with _angles for one point per sweep step, plus the end point and the outline's
    /// corners. A partial fill of a circle needs at most 49 + 32 = 81 of the 112 places.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[RadialSteps + 64];
    private readonly float[] _angles = new float[RadialSteps + 64];

    /// <summary>
    /// Chooses the branch in Vertex: true uses _toWorld, false uses _scale and _height. The draw
    /// methods set it before walking a canvas.
    /// </summary>
    private bool _world;
    private Matrix3x2 _toCanvas;
    private float _scale;
    private float _height;
    private Matrix4x4 _toWorld;
    private Raylib_cs.Color _color;

    public UIRenderer(FontAtlas.Glyphs glyphs) => _font = new FontAtlas(glyphs);

    public int CachedLabels => _labels.Count;

    public void DrawScreenCanvases(World world, int width, int height)
    {
        var ui = world.FindService<UISystem>();
        if (ui == null)
            return;
        _world = false;
        _height = height;
        var canvases = ui.Canvases;
        // Canvases are drawn in list order, so a later one covers an earlier one where they
        // overlap.
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.RenderMode == CanvasRenderMode.ScreenSpace && c.IsActiveAndEnabled)
            {
                // The scale differs per canvas, so it must be set before that canvas emits its
                // first vertex.
                _scale = c.ScaleFactor;
                DrawCanvas(c);
            }
        }

        // Flushes the queued vertices now, so that state changed after this call cannot affect
        // them.
        Rlgl.DrawRenderBatchActive();
    }

    public void DrawWorldCanvases(World world)
    {
        var ui = world.FindService<UISystem>();
        if (ui == null)
            return;
        _world = true;
        var canvases = ui.Canvases;
        var any = false;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.RenderMode != CanvasRenderMode.WorldSpace || !c.IsActiveAndEnabled)
                continue;
            // The state change waits for the first canvas that will be drawn, so a scene without
            // world canvases costs no extra flush.
            if (!any)
            {
                // Scene geometry still in the batch must be flushed before the mask goes off, or
                // it would be drawn without writing depth. The mask stops depth writes, not depth
                // tests, so graphics lying in one plane do not block each other through the depth
                // buffer.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                any = true;
            }

            var rt = c.GetComponent<RectTransform>();
            var offset = rt == null ? Vector2.Zero : rt.Pivot * c.RootSize;
            // Canvas space starts at the root rectangle's lower-left corner, so the pivot offset
            // is taken off first and the transform's origin lands on the pivot. With row vectors
            // the left matrix applies first; swapping the two would offset in world axes instead.
            _toWorld = Matrix4x4.CreateTranslation(-offset.X, -offset.Y, 0f) * c.Transform.LocalToWorldMatrix;
            DrawCanvas(c);
        }

        if (any)
        {
            // The UI vertices must be flushed while the mask is still off; enabling it first would
            // make them write depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawCanvas(Canvas canvas)
    {
        var rt = canvas.GetComponent<RectTransform>();
        if (rt == null)
            return;
        var size = canvas.RootSize;
        // Moves the root from pivot-centred coordinates to canvas coordinates. With pivot (0.5,
        // 0.5) and size 800 x 600, the local corner (-400, -300) becomes (0, 0).
        Walk(canvas.Transform, rt, Matrix3x2.CreateTranslation(rt.Pivot * size), size, 1f);
    }

    /// <summary>
    /// Draws one object's graphics, then its children, so children appear over their parent. The
    /// size is passed down because a child's rectangle is worked out from its parent's size and
    /// pivot.
    /// </summary>
    private void Walk(Engine.Transform t, RectTransform rt, Matrix3x2 toCanvas, Vector2 size, float alpha)
    {
        var go = t.GameObject;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Group alphas multiply down the tree: a group at 0.5 inside another at 0.5 gives
            // 0.25. This pass finishes before any graphic is drawn, so a group's place in the
            // component list does not matter.
            if (comps[i] is CanvasGroup g && g.Enabled)
                alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        }

        // Clamped group factors cannot raise alpha again further down, so the whole subtree can be
        // skipped here.
        if (alpha <= 0.001f)
            return;

        // Must be set before this object's graphics are emitted. The recursion below overwrites
        // it, which does no harm because the children come last.
        _toCanvas = toCanvas;
        // The rectangle is x, y, width, height around the pivot, with y upwards. A 200 x 100
        // element with a centred pivot gives (-100, -50, 200, 100).
        var rect = new Vector4(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic graphic || !graphic.Enabled)
                continue;
            var c = graphic.Color;
            var tint = TintOf(graphic);
            var a = c.A * tint.A * alpha * graphic.WidgetAlpha;
            if (a <= 0.001f)
                continue;
            _color = RaylibSpace.ToRaylib(new Engine.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, a));
            if (graphic is Engine.Image image)
                DrawImage(image, rect);
            else if (graphic is Label label)
                DrawLabel(label, rect, alpha * tint.A);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf)
                continue;
            var crt = child.GameObject.GetComponent<RectTransform>();
            if (crt == null)
                continue;
            // The child's matrix comes first so that a point goes from child space to parent space
            // and then to the canvas. csize is the child's resolved size, which its own children
            // need in turn.
            var m = crt.LocalMatrix(size, rt.Pivot, out var csize) * toCanvas;
            Walk(child, crt, m, csize, alpha);
        }
    }

    /// <summary>
    /// A Selectable on the same object tints the graphic if it names no target or names this one. A
    /// parent's Selectable must name the graphic explicitly, so an untargeted sibling stays
    /// untinted; white leaves the colour unchanged.
    /// </summary>
    private static Engine.Color TintOf(Graphic g)
    {
        var own = g.GetComponent<Selectable>();
        if (own != null && (own.TargetGraphic == null || own.TargetGraphic == g))
            return own.CurrentTint;
        var parent = g.Transform.Parent?.GameObject.GetComponent<Selectable>();
        if (parent != null && parent.TargetGraphic == g)
            return parent.CurrentTint;
        return Engine.Color.White;
    }

    private void Vertex(Vector2 local)
    {
        var c = Vector2.Transform(local, _toCanvas);
        if (_world)
        {
            var w = Vector3.Transform(new Vector3(c.X, c.Y, 0f), _toWorld);
            // Z is negated on the way from engine space to raylib's space.
            Rlgl.Vertex3f(w.X, w.Y, -w.Z);
        }
        else
        {
            // Scales to pixels and measures y down from the top. At scale 2 and height 1080,
            // canvas point (100, 50) becomes (200, 980).
            Rlgl.Vertex2f(c.X * _scale, _height - c.Y * _scale);
        }
    }

    private void DrawImage(Engine.Image image, Vector4 rect)
    {
        var sprite = image.Sprite;
        if (image.PreserveAspect && sprite != null && rect.Z > 0f && rect.W > 0f)
        {
            var aspect = sprite.Aspect;
            // The rectangle is wider than the picture, so the height is kept and the width shrinks
            // around the centre. A 200 x 100 rectangle with aspect 1 becomes 100 wide and moves
            // right by 50; the other branch does the same vertically.
            if (rect.Z / rect.W > aspect)
            {
                var w = rect.W * aspect;
                rect = new Vector4(rect.X + (rect.Z - w) * 0.5f, rect.Y, w, rect.W);
            }
            else
            {
                var h = rect.Z / aspect;
                rect = new Vector4(rect.X, rect.Y + (rect.W - h) * 0.5f, rect.Z, h);
            }
        }

        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        // raylib's default texture is a white pixel, so plain shapes show just the vertex colour.
        var texture = sprite?.IsPicture == true ? TextureOf(sprite) : Rlgl.GetTextureIdDefault();
        var filled = image.Type == ImageType.Filled;
        // Besides drawing nothing for an empty fill, this keeps a zero sweep out of RadialFan,
        // which divides by it.
        if (filled && image.FillAmount <= 0f)
            return;

        if (shape == SpriteShape.Ring)
        {
            // A ring takes a partial sweep from a radial fill alone; with the linear fill methods
            // it is drawn whole. Angles grow counter-clockwise because y points up, hence the
            // negative sign for clockwise.
            var sweep = filled && image.FillMethod == FillMethod.Radial360 ? image.FillAmount : 1f;
            DrawRing(rect, sprite!.RingThickness, StartAngle(image.FillOrigin), sweep * MathF.Tau * (image.FillClockwise ? -1f : 1f), texture);
            return;
        }

        var n = Outline(shape, sprite, rect, _poly);
        if (filled && image.FillMethod != FillMethod.Radial360 && image.FillAmount < 1f)
        {
            var horizontal = image.FillMethod == FillMethod.Horizontal;
            var fromMax = image.FillOrigin == 1;
            var min = horizontal ? rect.X : rect.Y;
            var len = horizontal ? rect.Z : rect.W;
            // With x = -100, width 200 and amount 0.25, filling from the low side cuts at -50 and
            // keeps what lies below. Filling from the high side cuts at 50 and keeps what lies
            // above.
            var cut = fromMax ? min + len * (1f - image.FillAmount) : min + len * image.FillAmount;
            n = ClipHalfPlane(_poly, n, _clip, horizontal, cut, fromMax);
            // Copied back so that the code below reads _poly whether or not a clip took place.
            Array.Copy(_clip, _poly, n);
        }

        if (filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            var centre = new Vector2(rect.X + rect.Z * 0.5f, rect.Y + rect.W * 0.5f);
            var m = RadialFan(_poly, n, centre, StartAngle(image.FillOrigin), image.FillAmount * MathF.Tau * (image.FillClockwise ? -1f : 1f));
            EmitFan(centre, _fan, m, false, rect, texture);
            return;
        }

        // A clip can leave fewer than three points, which enclose no area. Since the outlines are
        // convex, their first point can serve as the hub.
        if (n >= 3)
            EmitFan(_poly[0], _poly, n, true, rect, texture);
    }

    /// <summary>
    /// In y-up space, 1 starts at the right, 2 at the top, 3 at the left, and other values at the
    /// bottom.
    /// </summary>
    private static float StartAngle(int origin) => origin switch
    {
        1 => 0f,
        2 => MathF.PI / 2f,
        3 => MathF.PI,
        _ => -MathF.PI / 2f,
    };

    /// <summary>
    /// Writes the shape's corners in order around its edge into the caller's buffer and returns how
    /// many there are. The shapes must stay convex, because both the clipping and the fans rely on
    /// it.
    /// </summary>
    private static int Outline(SpriteShape shape, Sprite? sprite, Vector4 r, Vector2[] o)
    {
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Z, y1 = r.Y + r.W;
        switch (shape)
        {
            case SpriteShape.Circle:
                {
                    var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
                    for (var i = 0; i < CircleSegments; i++)
                    {
                        var a = i * MathF.Tau / CircleSegments;
                        o[i] = c + new Vector2(MathF.Cos(a) * r.Z * 0.5f, MathF.Sin(a) * r.W * 0.5f);
                    }

                    return CircleSegments;
                }

            case SpriteShape.RoundedRectangle:
                {
                    // The corner setting is a fraction of half the shorter side: 0.5 on a 200 x
                    // 100 rectangle gives a radius of 25, and 1 gives fully rounded ends.
                    var rad = Math.Clamp(sprite?.CornerRadius ?? 0.35f, 0f, 1f) * MathF.Min(r.Z, r.W) * 0.5f;
                    var n = 0;
                    Span<Vector2> corners = stackalloc Vector2[] { new(x1 - rad, y0 + rad), new(x1 - rad, y1 - rad), new(x0 + rad, y1 - rad), new(x0 + rad, y0 + rad) };
                    for (var k = 0; k < 4; k++)
                    {
                        // Corners run from lower right counter-clockwise, each with five points
                        // over a quarter turn starting at -90, 0, 90 and 180 degrees. That order
                        // must match the corners array, or the outline would cross itself.
                        var startA = -MathF.PI / 2f + k * MathF.PI / 2f;
                        for (var s = 0; s <= 4; s++)
                        {
                            var a = startA + s * (MathF.PI / 2f) / 4f;
                            o[n++] = corners[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                        }
                    }

                    return n;
                }

            case SpriteShape.Triangle:
                o[0] = new Vector2(x0, y0);
                o[1] = new Vector2(x1, y0);
                o[2] = new Vector2((x0 + x1) * 0.5f, y1);
                return 3;
            case SpriteShape.Diamond:
                o[0] = new Vector2((x0 + x1) * 0.5f, y0);
                o[1] = new Vector2(x1, (y0 + y1) * 0.5f);
                o[2] = new Vector2((x0 + x1) * 0.5f, y1);
                o[3] = new Vector2(x0, (y0 + y1) * 0.5f);
                return 4;
            default:
                o[0] = new Vector2(x0, y0);
                o[1] = new Vector2(x1, y0);
                o[2] = new Vector2(x1, y1);
                o[3] = new Vector2(x0, y1);
                return 4;
        }
    }

    /// <summary>Keeps the part of a convex polygon on one side of a vertical (horizontal fill) or horizontal line.</summary>
    private static int ClipHalfPlane(Vector2[] src, int n, Vector2[] dst, bool horizontal, float cut, bool keepAbove)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % n];
            var da = (horizontal ? a.X : a.Y) - cut;
            var db = (horizontal ? b.X : b.Y) - cut;
            if (keepAbove)
            {
                // Flipping the signs lets one test, distance at or below zero, mean "kept" for
                // both sides.
                da = -da;
                db = -db;
            }

            var ina = da <= 0f;
            var inb = db <= 0f;
            if (ina)
                dst[m++] = a;
            // The edge crosses the cut, so its crossing point is added. Distances of -10 and 30
            // give a factor of 0.25 along the edge. One end is kept and the other is not, so the
            // divisor cannot be zero.
            if (ina != inb)
                dst[m++] = Vector2.Lerp(a, b, da / (da - db));
        }

        return m;
    }

    /// <summary>Boundary points of a convex outline swept from <paramref name="start"/> through <paramref name="sweep"/> radians about the centre.</summary>
    private int RadialFan(Vector2[] poly, int n, Vector2 centre, float start, float sweep)
    {
        var count = 0;
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / MathF.Tau * RadialSteps));
        for (var i = 0; i <= steps; i++)
            _angles[count++] = i / (float)steps;

        // The outline's corners inside the sweep keep a filled rectangle's corners sharp.
        for (var i = 0; i < n && count < _angles.Length; i++)
        {
            // Turns the corner's angle into a fraction of the sweep, measured in the sweep's
            // direction and wrapped to one turn. For a clockwise quarter from the bottom, a
            // square's lower-left corner lies 45 degrees in, giving 0.5. Corners outside the sweep
            // fall outside 0 to 1 and are dropped.
            var d = poly[i] - centre;
            var a = MathF.Atan2(d.Y, d.X) - start;
            var f = sweep < 0f ? -a : a;
            f = ((f % MathF.Tau) + MathF.Tau) % MathF.Tau;
            var frac = f / MathF.Abs(sweep);
            if (frac > 0f && frac < 1f)
                _angles[count++] = frac;
        }

        var span = _angles.AsSpan(0, count);
        // Corner fractions were appended after the even steps; without sorting, the fan's
        // triangles would overlap and leave gaps.
        span.Sort();
        for (var i = 0; i < count; i++)
        {
            var a = start + sweep * span[i];
            _fan[i] = centre + RayToOutline(poly, n, centre, new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }

        return count;
    }

    /// <summary>
    /// Solves for the ray and each edge line meeting, with t the distance along the ray and u the
    /// position on the edge. Returns an offset from the origin, or zero when nothing is hit.
    /// </summary>
    private static Vector2 RayToOutline(Vector2[] poly, int n, Vector2 origin, Vector2 dir)
    {
        var best = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i] - origin;
            var e = poly[(i + 1) % n] - poly[i];
            var den = dir.X * e.Y - dir.Y * e.X;
            // The ray runs nearly parallel to this edge, so the division would be unstable; a
            // neighbouring edge supplies the hit.
            if (MathF.Abs(den) < 1e-9f)
                continue;
            var t = (a.X * e.Y - a.Y * e.X) / den;
            var u = (a.X * dir.Y - a.Y * dir.X) / den;
            // Starting from zero discards hits behind the origin. The small margin on u stops a
            // ray aimed at a corner from slipping between its two edges through rounding.
            if (t > best && u >= -1e-4f && u <= 1f + 1e-4f)
                best = t;
        }

        return dir * best;
    }

    /// <summary>Triangles from a hub to each pair of consecutive points (closing the loop when asked).</summary>
    private void EmitFan(Vector2 hub, Vector2[] pts, int n, bool closed, Vector4 rect, uint texture)
    {
        BeginTextured(DrawMode.Triangles, texture);
        // An open fan omits the last-to-first triangle, which would otherwise fill across the part
        // left out of a radial fill.
        var last = closed ? n : n - 1;
        for (var i = 0; i < last; i++)
        {
            Corner(hub, rect);
            Corner(pts[(i + 1) % n], rect);
            Corner(pts[i], rect);
        }

        Rlgl.End();
    }

    // rlBegin resets the draw's texture to the default one when the draw mode changes, so the texture is set
    // again after it: otherwise a picture drawn after text (or text after a picture) loses its texture.
    private static void BeginTextured(DrawMode mode, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    /// <summary>
    /// Colour and texture coordinate must precede the vertex, since rlgl attaches the current
    /// values to it. Coordinates come from the full rectangle, so a partial fill reveals part of
    /// the picture instead of squeezing it; v is flipped because y points up.
    /// </summary>
    private void Corner(Vector2 p, Vector4 rect)
    {
        Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
        var u = rect.Z > 0f ? (p.X - rect.X) / rect.Z : 0f;
        var v = rect.W > 0f ? 1f - (p.Y - rect.Y) / rect.W : 0f;
        Rlgl.TexCoord2f(u, v);
        Vertex(p);
    }

    private void DrawRing(Vector4 rect, float thickness, float start, float sweep, uint texture)
    {
        var c = new Vector2(rect.X + rect.Z * 0.5f, rect.Y + rect.W * 0.5f);
        var outer = new Vector2(rect.Z * 0.5f, rect.W * 0.5f);
        // Thickness is a fraction of the outer radius: 0.2 on a radius of 50 leaves an inner
        // radius of 40, and 1 closes the hole.
        var inner = outer * (1f - Math.Clamp(thickness, 0.01f, 1f));
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / MathF.Tau * RadialSteps));
        BeginTextured(DrawMode.Triangles, texture);
        for (var i = 0; i < steps; i++)
        {
            float a0 = start + sweep * i / steps, a1 = start + sweep * (i + 1) / steps;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Vector2 o0 = c + d0 * outer, o1 = c + d1 * outer, i0 = c + d0 * inner, i1 = c + d1 * inner;
            // Each step is a four-sided slice between the two radii, split into two triangles
            // along the line from i0 to o1.
            Corner(i0, rect);
            Corner(o1, rect);
            Corner(o0, rect);
            Corner(i0, rect);
            Corner(i1, rect);
            Corner(o1, rect);
        }

        Rlgl.End();
    }

    private void DrawLabel(Label label, Vector4 rect, float alpha)
    {
        if (label.Text.Length == 0)
            return;
        if (!_labels.TryGetValue(label, out var layout))
        {
            layout = new LabelLayout();
            _labels[label] = layout;
        }

        // The layout is rebuilt when the label's version has moved on; otherwise the cached quads
        // are reused, with size, alignment and colour applied at draw time.
        if (layout.Version != label.Version)
        {
            layout.Build(label.Text, _font);
            layout.Version = label.Version;
        }

        var k = label.FontSize / FontAtlas.BaseSize;
        var align = (int)label.Alignment;
        // Alignment is read as a 3 x 3 grid, row by row: 5 gives column 2 and row 1, so fx = 1
        // (right) and fy = 0.5 (middle).
        float fx = (align % 3) * 0.5f, fy = (align / 3) * 0.5f;
        var blockH = layout.Height * k;
        // Starts at the top edge and moves down by a share of the spare height. A block 40 high in
        // a rectangle of 100, centred, starts 30 below the top.
        var top = rect.Y + rect.W - (rect.W - blockH) * fy;

        var main = _color;
        if (label.OutlineWidth > 0f && label.OutlineColor.A > 0f)
        {
            var oc = label.OutlineColor;
            _color = RaylibSpace.ToRaylib(oc.WithAlpha(oc.A * alpha));
            var w = label.OutlineWidth;
            // The outline is eight copies of the text shifted around a circle, drawn before the
            // main text so that it ends up on top. They borrow _color, which is restored
            // afterwards.
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8f;
                Glyphs(layout, rect, top, k, fx, new Vector2(MathF.Cos(a), MathF.Sin(a)) * w);
            }
        }

        _color = main;
        Glyphs(layout, rect, top, k, fx, Vector2.Zero);
    }

    private void Glyphs(LabelLayout layout, Vector4 rect, float top, float k, float fx, Vector2 shift)
    {
        BeginTextured(DrawMode.Quads, _font.TextureId);
        for (var line = 0; line < layout.Lines.Count; line++)
        {
            var (width, first) = layout.Lines[line];
            // A line's quads end where the next line's begin; the last line runs to the layout's
            // total count.
            var end = line + 1 < layout.Lines.Count ? layout.Lines[line + 1].First : layout.Count;
            // Each line is aligned by its own scaled width, so centred or right-aligned lines of
            // different lengths start at different places.
            var left = rect.X + (rect.Z - width * k) * fx + shift.X;
            for (var q = first; q < end; q++)
            {
                var g = layout.Quads[q];
                var x0 = left + g.X * k;
                var x1 = x0 + g.W * k;
                // Layout y runs downwards from the top of the block, so it is subtracted in y-up
                // space.
                var y0 = top - g.Y * k + shift.Y;
                var y1 = y0 - g.H * k;
                Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
                Rlgl.TexCoord2f(g.U0, g.V0);
                Vertex(new Vector2(x0, y0));
                Rlgl.TexCoord2f(g.U0, g.V1);
                Vertex(new Vector2(x0, y1));
                Rlgl.TexCoord2f(g.U1, g.V1);
                Vertex(new Vector2(x1, y1));
                Rlgl.TexCoord2f(g.U1, g.V0);
                Vertex(new Vector2(x1, y0));
            }
        }

        Rlgl.End();
    }

    /// <summary>
    /// Uploads a sprite's pixels on first use and returns the cached texture after that, so later
    /// changes to the pixels do not show. DrawImage calls it just for sprites that report
    /// IsPicture.
    /// </summary>
    private unsafe uint TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var tex))
            return tex.Id;
        var w = sprite.PixelWidth;
        var h = sprite.PixelHeight;
        var pixels = sprite.Pixels!;
        // Allocated by raylib because UnloadImage below releases this memory with raylib's own
        // allocator; a managed array must not be passed there.
        var data = (byte*)Raylib.MemAlloc((uint)(w * h * 4));
        for (var i = 0; i < w * h; i++)
        {
            var c = RaylibSpace.ToRaylib(pixels[i]);
            data[i * 4] = c.R;
            data[i * 4 + 1] = c.G;
            data[i * 4 + 2] = c.B;
            data[i * 4 + 3] = c.A;
        }

        var img = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        tex = Raylib.LoadTextureFromImage(img);
        // The texture has its own copy on the GPU by now, so the pixel buffer can be released.
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[sprite] = tex;
        return tex.Id;
    }

    /// <summary>
    /// Releases the textures and font owned here; it must run while raylib's graphics context still
    /// exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values)
            Raylib.UnloadTexture(t);
        _font.Dispose();
    }
}
