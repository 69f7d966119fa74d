namespace Lanes.Client.Match;

/// <summary>
/// One arrow on the table, redrawn every frame from its end points so that it follows moving views.
/// Its node's pivot is the starting end and its picture runs along its width.
/// </summary>
public sealed class Arrow : Behaviour
{
    /// <summary>Where the arrow starts.</summary>
    public Node? FromCard;

    /// <summary>Where it ends, unless it follows the pointer.</summary>
    public Node? ToCard;

    /// <summary>The arrow's picture.</summary>
    public required Image ArrowImage { get; init; }

    /// <summary>The nearest drawing surface above the arrow.</summary>
    public DrawingSurface? Canvas;

    /// <summary>The arrow's own rectangle: its node.</summary>
    public Node ArrowRect => Node;

    /// <summary>True: the arrow runs from <see cref="FromCard"/> to the pointer.</summary>
    public bool ToMouse;

    /// <summary>The colour of an arrow that follows the pointer.</summary>
    public static readonly Color PointerColor = Presentation.Theme.Gold;

    /// <inheritdoc/>
    protected override void Start()
    {
        Canvas = Node.NearestSurface()?.Surface;
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Redraw();

    /// <summary>Draws the arrow from its end points; run each frame.</summary>
    public void Redraw()
    {
        if (ToMouse && IsAlive(FromCard))
        {
            DrawFromTo(ScreenPoint(FromCard!), Scene?.PointerPosition ?? Vector2.Zero);
            ArrowImage.Color = PointerColor;
        }
        else if (IsAlive(FromCard) && IsAlive(ToCard))
        {
            DrawFromTo(ScreenPoint(FromCard!), ScreenPoint(ToCard!));
        }
    }

    private static bool IsAlive(Node? n) => n != null && !n.IsDestroyed && !n.IsDestroyPending;

    // The element's own position: its pivot on screen.
    private static Vector2 ScreenPoint(Node n) => n.Position;

    private void DrawFromTo(Vector2 a, Vector2 b)
    {
        var parent = Node.Parent;
        if (parent == null) return;
        var start = parent.ScreenToLocal(a);
        var end = parent.ScreenToLocal(b);
        var d = end - start;
        Node.AnchoredPosition = start;
        Node.SizeDelta = new Vector2(d.Length(), Node.SizeDelta.Y);
        Node.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }
}
