using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Places the active children of its object in a row, a column or a grid, in child order,
/// so copies made under a parent line up by themselves. It sets the children's anchors and positions.
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;
    public Vector2 Spacing { get; set; }

    /// <summary>Left, right, top, bottom.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>Cell size for a grid; rows and columns use each child's own size.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Columns of a grid; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    public UIAlignment ChildAlignment { get; set; } = UIAlignment.UpperLeft;

    /// <summary>Lays the children out now; the interface does this every frame.</summary>
    public void Apply()
    {
        var self = GetComponent<RectTransform>();
        if (self == null)
            return;
        var area = self.Size - new Vector2(Padding.X + Padding.Y, Padding.Z + Padding.W);
        var t = Transform;

        int count = 0;
        var content = Vector2.Zero;
        var columns = 1;
        if (Direction == LayoutDirection.Grid)
        {
            columns = Columns > 0 ? Columns : Math.Max(1, (int)((area.X + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var rt = Item(t.GetChild(i));
            if (rt == null)
                continue;
            var size = Direction == LayoutDirection.Grid ? CellSize : rt.SizeDelta;
            if (Direction == LayoutDirection.Horizontal)
                content = new Vector2(content.X + (count > 0 ? Spacing.X : 0f) + size.X, MathF.Max(content.Y, size.Y));
            else if (Direction == LayoutDirection.Vertical)
                content = new Vector2(MathF.Max(content.X, size.X), content.Y + (count > 0 ? Spacing.Y : 0f) + size.Y);
            count++;
        }

        if (Direction == LayoutDirection.Grid && count > 0)
        {
            var cols = Math.Min(columns, count);
            var rows = (count + columns - 1) / columns;
            content = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        }

        var align = (int)ChildAlignment;
        var fx = (align % 3) * 0.5f;
        var fy = (align / 3) * 0.5f;
        var start = new Vector2(Padding.X + (area.X - content.X) * fx, Padding.Z + (area.Y - content.Y) * fy);

        var cursor = Vector2.Zero;
        var index = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var rt = Item(t.GetChild(i));
            if (rt == null)
                continue;
            Vector2 size;
            Vector2 offset;
            if (Direction == LayoutDirection.Grid)
            {
                size = CellSize;
                offset = new Vector2((index % columns) * (CellSize.X + Spacing.X), (index / columns) * (CellSize.Y + Spacing.Y));
                rt.SizeDelta = CellSize;
            }
            else
            {
                size = rt.SizeDelta;
                offset = cursor;
                if (Direction == LayoutDirection.Horizontal)
                    cursor.X += size.X + Spacing.X;
                else
                    cursor.Y += size.Y + Spacing.Y;
            }

            // Offsets grow right and down from the top-left corner.
            var topLeft = start + offset;
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.AnchoredPosition = new Vector2(topLeft.X + rt.Pivot.X * size.X, -(topLeft.Y + (1f - rt.Pivot.Y) * size.Y));
            index++;
        }
    }

    private static RectTransform? Item(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;
}
