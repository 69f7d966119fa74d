namespace Lanes.Client.Platform;

/// <summary>Settings that one node's layout reads: each change marks that node for the next layout pass.</summary>
public abstract class LayoutSettings
{
    /// <summary>The node these settings belong to, told of every change.</summary>
    internal Node? Owner { get; set; }

    /// <summary>Sets one of the settings, marking the owner for the next layout pass when it changes.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Owner?.InvalidateLayout();
    }
}

/// <summary>How a node takes part in its parent's layout group. A value below 0 leaves that size unset.</summary>
public sealed class LayoutElement : LayoutSettings
{
    /// <summary>Leaves the node where it is, outside the group's arrangement.</summary>
    public bool IgnoreLayout { get; set => Set(ref field, value); }

    public float MinWidth { get; set => Set(ref field, value); } = -1;
    public float MinHeight { get; set => Set(ref field, value); } = -1;
    public float PreferredWidth { get; set => Set(ref field, value); } = -1;
    public float PreferredHeight { get; set => Set(ref field, value); } = -1;
    public float FlexibleWidth { get; set => Set(ref field, value); } = -1;
    public float FlexibleHeight { get; set => Set(ref field, value); } = -1;
}

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Where children sit in a group that is larger than they are.</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Arranges a node's active children. Runs during the layout pass before the children are placed.</summary>
public abstract class LayoutGroup : LayoutSettings
{
    public Padding Padding { get; set => Set(ref field, value); }

    public float Spacing { get; set => Set(ref field, value); }

    public Alignment ChildAlignment { get; set => Set(ref field, value); } = Alignment.UpperLeft;

    /// <summary>Whether the group sets its children's widths (else they keep their own).</summary>
    public bool ControlChildWidth { get; set => Set(ref field, value); } = true;

    /// <summary>Whether the group sets its children's heights (else they keep their own).</summary>
    public bool ControlChildHeight { get; set => Set(ref field, value); } = true;

    /// <summary>Whether children share free width beyond their preferred sizes.</summary>
    public bool ChildForceExpandWidth { get; set => Set(ref field, value); }

    /// <summary>Whether children share free height beyond their preferred sizes.</summary>
    public bool ChildForceExpandHeight { get; set => Set(ref field, value); }

    private readonly List<Node> arranged = new();

    /// <summary>The children this group arranges, in order.</summary>
    protected static IEnumerable<Node> Arranged(Node owner) =>
        owner.Children.Where(IsArranged);

    // A node destroyed this frame already leaves its place, so the row closes up without a frame's lag.
    protected static bool IsArranged(Node c) => c.ActiveSelf && !c.IsDestroyed && !c.IsDestroyPending && !(c.LayoutElement?.IgnoreLayout ?? false);

    /// <summary>The arranged children in a list the group reuses (valid until the next call).</summary>
    protected List<Node> ArrangedList(Node owner)
    {
        arranged.Clear();
        var cs = owner.ChildList;
        for (var i = 0; i < cs.Count; i++)
            if (IsArranged(cs[i])) arranged.Add(cs[i]);
        return arranged;
    }

    /// <summary>The list <see cref="ArrangedList"/> fills, emptied, for a group that fills it as it measures.</summary>
    protected List<Node> EmptyArrangedList()
    {
        arranged.Clear();
        return arranged;
    }

    /// <summary>The size the group would like, from its children's preferred sizes.</summary>
    public abstract Vector2 PreferredSize(Node owner, ITextMeasurer measurer);

    /// <summary>
    /// The preferred size along the axes of <paramref name="wanted"/>, for a node fitted to its content
    /// along those only: a group may leave the other axis unmeasured (its figure then means nothing).
    /// </summary>
    internal virtual Vector2 PreferredSize(Node owner, ITextMeasurer measurer, ContentFit wanted) => PreferredSize(owner, measurer);

    /// <summary>Places the children inside <paramref name="owner"/>'s rectangle.</summary>
    public abstract void Arrange(Node owner, ITextMeasurer measurer);

    /// <summary>A child's minimum, preferred and flexible size along one axis (0 = x, 1 = y).</summary>
    protected static (float Min, float Preferred, float Flexible) Sizes(Node child, int axis, bool controlled, ITextMeasurer measurer)
    {
        var le = child.LayoutElement;
        var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
        if (!controlled) return (own, own, 0);
        var content = child.PreferredContentSize(measurer);
        var contentAxis = axis == 0 ? content.X : content.Y;
        var min = axis == 0 ? le?.MinWidth ?? -1 : le?.MinHeight ?? -1;
        var pref = axis == 0 ? le?.PreferredWidth ?? -1 : le?.PreferredHeight ?? -1;
        var flex = axis == 0 ? le?.FlexibleWidth ?? -1 : le?.FlexibleHeight ?? -1;
        if (pref < 0) pref = contentAxis >= 0 ? contentAxis : 0;
        if (min < 0) min = 0;
        pref = Math.Max(pref, min);
        return (min, pref, Math.Max(0, flex));
    }

    /// <summary>Sets a child's rectangle from the parent's upper-left corner (x right, y down).</summary>
    protected static void SetChildRect(Node owner, Node child, float x, float yDown, float w, float h, bool setW, bool setH)
    {
        var width = setW ? w : child.SizeDelta.X;
        var height = setH ? h : child.SizeDelta.Y;
        child.SetArrangedRect(new Vector2(0, 1), new Vector2(width, height), new Vector2(x + width * child.Pivot.X, -yDown - height * (1 - child.Pivot.Y)));
    }

    /// <summary>The fraction of free space placed before the children along one axis.</summary>
    protected float AlignFraction(int axis)
    {
        var i = (int)ChildAlignment;
        return axis == 0 ? (i % 3) * 0.5f : (i / 3) * 0.5f;
    }
}

/// <summary>Lays children out in a row (horizontal) or a column (vertical).</summary>
public class LinearLayout : LayoutGroup
{
    private readonly int axis;

    /// <summary>A row when <paramref name="horizontal"/>, else a column.</summary>
    public LinearLayout(bool horizontal) => axis = horizontal ? 0 : 1;

    public bool Horizontal => axis == 0;

    /// <inheritdoc/>
    public override Vector2 PreferredSize(Node owner, ITextMeasurer measurer) => Measure(owner, measurer, true);

    // A column fitted to its height alone (a scroll view's rows) needs no row's width.
    internal override Vector2 PreferredSize(Node owner, ITextMeasurer measurer, ContentFit wanted) =>
        Measure(owner, measurer, (wanted & (axis == 0 ? ContentFit.Height : ContentFit.Width)) != 0);

    private Vector2 Measure(Node owner, ITextMeasurer measurer, bool acrossWanted)
    {
        float along = 0, across = 0;
        // Each child is looked at once: whether it is arranged, and its sizes.
        var kids = EmptyArrangedList();
        var cs = owner.ChildList;
        Reserve(cs.Count);
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!IsArranged(c)) continue;
            var k = kids.Count;
            kids.Add(c);
            var a = this.along[k] = Sizes(c, axis, axis == 0 ? ControlChildWidth : ControlChildHeight, measurer);
            along += a.Preferred;
            if (!acrossWanted) continue;
            var b = this.across[k] = Sizes(c, 1 - axis, axis == 0 ? ControlChildHeight : ControlChildWidth, measurer);
            across = Math.Max(across, b.Preferred);
        }
        var n = kids.Count;
        // The node's fit asks for this just before the same layout step arranges it: the children are
        // as they were measured, so the arrangement takes these sizes instead of asking again.
        measuredFor = owner;
        measuredKids = kids;
        measuredAt = owner.Scene?.LayoutStep ?? -1;
        measuredCount = n;
        measuredAcross = acrossWanted;
        if (n > 1) along += Spacing * (n - 1);
        var padAlong = axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;
        var padAcross = axis == 0 ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right;
        return axis == 0 ? new Vector2(along + padAlong, across + padAcross) : new Vector2(across + padAcross, along + padAlong);
    }

    private (float Min, float Preferred, float Flexible)[] along = Array.Empty<(float, float, float)>();
    private (float Min, float Preferred, float Flexible)[] across = Array.Empty<(float, float, float)>();
    private float[] sizes = Array.Empty<float>();
    private Node? measuredFor;
    private List<Node>? measuredKids;
    private long measuredAt = -1;
    private int measuredCount;
    private bool measuredAcross;

    private void Reserve(int count)
    {
        if (along.Length >= count) return;
        along = new (float, float, float)[count * 2];
        across = new (float, float, float)[count * 2];
        sizes = new float[count * 2];
    }

    // True when the last measure was of this owner's children in the current layout step.
    private bool Measured(Node owner) =>
        measuredFor == owner && measuredKids != null && measuredKids.Count == measuredCount && owner.Scene is { } scene && measuredAt == scene.LayoutStep;

    /// <inheritdoc/>
    public override void Arrange(Node owner, ITextMeasurer measurer)
    {
        // Measured just before: the same children, in the list the measure left.
        var measured = Measured(owner);
        var kids = measured ? measuredKids! : ArrangedList(owner);
        if (kids.Count == 0) return;
        var size = owner.Rect.Size;
        var innerW = size.X - Padding.Left - Padding.Right;
        var innerH = size.Y - Padding.Top - Padding.Bottom;
        var innerAlong = axis == 0 ? innerW : innerH;
        var innerAcross = axis == 0 ? innerH : innerW;
        var controlAlong = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var controlAcross = axis == 0 ? ControlChildHeight : ControlChildWidth;
        var expandAlong = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandAcross = axis == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;

        var count = kids.Count;
        measuredFor = null;
        Reserve(count);
        float total = Spacing * (count - 1), flexSum = 0, room = 0;
        for (var i = 0; i < count; i++)
        {
            if (!measured) along[i] = Sizes(kids[i], axis, controlAlong, measurer);
            var a = along[i];
            sizes[i] = a.Preferred;
            total += a.Preferred;
            flexSum += expandAlong ? Math.Max(1, a.Flexible) : a.Flexible;
            room += a.Preferred - a.Min;
        }
        var free = innerAlong - total;
        if (free > 0 && flexSum > 0 && controlAlong)
        {
            for (var i = 0; i < count; i++)
            {
                var f = expandAlong ? Math.Max(1, along[i].Flexible) : along[i].Flexible;
                sizes[i] += free * f / flexSum;
            }
            free = 0;
        }
        else if (free < 0 && controlAlong)
        {
            // Shrink towards the minimum sizes when the row is too long.
            if (room > 0)
            {
                var t = Math.Min(1, -free / room);
                for (var i = 0; i < count; i++) sizes[i] -= (along[i].Preferred - along[i].Min) * t;
            }
            free = 0;
        }
        var pos = Math.Max(0, free) * AlignFraction(axis);
        for (var i = 0; i < count; i++)
        {
            var c = kids[i];
            // The children's own size across counts only where the group sets it without stretching it.
            var across = !controlAcross || expandAcross ? default
                : measured && measuredAcross ? this.across[i]
                : Sizes(c, 1 - axis, controlAcross, measurer);
            var crossSize = expandAcross && controlAcross ? innerAcross : Math.Min(across.Preferred, innerAcross);
            if (!controlAcross) crossSize = 1 - axis == 0 ? c.SizeDelta.X : c.SizeDelta.Y;
            if (controlAcross && across.Flexible > 0) crossSize = innerAcross;
            var crossPos = (innerAcross - crossSize) * AlignFraction(1 - axis);
            var alongSize = controlAlong ? sizes[i] : (axis == 0 ? c.SizeDelta.X : c.SizeDelta.Y);
            if (axis == 0)
                SetChildRect(owner, c, Padding.Left + pos, Padding.Top + crossPos, alongSize, crossSize, controlAlong, controlAcross);
            else
                SetChildRect(owner, c, Padding.Left + crossPos, Padding.Top + pos, crossSize, alongSize, controlAcross, controlAlong);
            pos += alongSize + Spacing;
        }
    }
}

/// <summary>A row of children.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    public HorizontalLayout() : base(true)
    {
    }
}

/// <summary>A column of children.</summary>
public sealed class VerticalLayout : LinearLayout
{
    public VerticalLayout() : base(false)
    {
    }
}

/// <summary>Children in cells of one size, filled row by row.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set => Set(ref field, value); } = new(100, 100);

    public Vector2 CellSpacing { get; set => Set(ref field, value); }

    /// <summary>A fixed number of columns; 0 fits as many as the width allows.</summary>
    public int Columns { get; set => Set(ref field, value); }

    /// <summary>
    /// With <see cref="Columns"/> at 0, widens the cells so that the columns that fit fill the row:
    /// <see cref="CellSize"/>'s width is then the narrowest a cell may be.
    /// </summary>
    public bool StretchCells { get; set => Set(ref field, value); }

    private int ColumnsFor(float width)
    {
        if (Columns > 0) return Columns;
        var inner = width - Padding.Left - Padding.Right;
        return Math.Max(1, (int)Math.Floor((inner + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
    }

    private float CellWidthFor(float width, int cols)
    {
        if (!StretchCells || Columns > 0) return CellSize.X;
        var inner = width - Padding.Left - Padding.Right;
        return Math.Max(CellSize.X, (inner - (cols - 1) * CellSpacing.X) / cols);
    }

    /// <inheritdoc/>
    public override Vector2 PreferredSize(Node owner, ITextMeasurer measurer)
    {
        var n = ArrangedList(owner).Count;
        var width = owner.Rect.Width > 0 ? owner.Rect.Width : owner.SizeDelta.X;
        var cols = ColumnsFor(width);
        var rows = (n + cols - 1) / cols;
        var w = Padding.Left + Padding.Right + cols * CellWidthFor(width, cols) + Math.Max(0, cols - 1) * CellSpacing.X;
        var h = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        return new Vector2(w, h);
    }

    /// <inheritdoc/>
    public override void Arrange(Node owner, ITextMeasurer measurer)
    {
        var cols = ColumnsFor(owner.Rect.Width);
        var cell = CellWidthFor(owner.Rect.Width, cols);
        var i = 0;
        foreach (var c in ArrangedList(owner))
        {
            var col = i % cols;
            var row = i / cols;
            SetChildRect(owner, c, Padding.Left + col * (cell + CellSpacing.X),
                Padding.Top + row * (CellSize.Y + CellSpacing.Y), cell, CellSize.Y, true, true);
            i++;
        }
    }
}
