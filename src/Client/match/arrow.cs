using System.Numerics;
using Lanes.Client.Platform;

namespace Lanes.Client.Match;

/// <summary>
/// One arrow on the table, redrawn every frame from its end points so that it follows moving views.
/// Its node's pivot is the starting end and its picture runs along its width.
/// </summary>
public sealed class arrow : Behaviour
{
    /// <summary>Where the arrow starts.</summary>
    public Node? fromCard;

    /// <summary>Where it ends, unless it follows the pointer.</summary>
    public Node? toCard;

    /// <summary>The arrow's picture.</summary>
    public Image arrowImage = null!;

    /// <summary>The nearest drawing surface above the arrow.</summary>
    public DrawingSurface? canvas;

    /// <summary>The arrow's own rectangle.</summary>
    public Node arrowRect = null!;

    /// <summary>True: the arrow runs from <see cref="fromCard"/> to the pointer.</summary>
    public bool tomouse;

    /// <summary>The colour of an arrow that follows the pointer.</summary>
    public static readonly Color PointerColor = new(0, 0, 1, 1);

    /// <inheritdoc/>
    protected override void Start()
    {
        canvas = Node.NearestSurface()?.Surface;
        arrowRect = Node;
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => redraw();

    /// <summary>Draws the arrow from its end points; run each frame.</summary>
    public void redraw()
    {
        arrowRect ??= Node;
        if (tomouse && alive(fromCard))
        {
            drawfromto(screenpoint(fromCard!), Scene?.PointerPosition ?? Vector2.Zero);
            arrowImage.Color = PointerColor;
        }
        else if (alive(fromCard) && alive(toCard))
        {
            drawfromto(screenpoint(fromCard!), screenpoint(toCard!));
        }
    }

    /// <summary>Sets the colour of the arrow's picture.</summary>
    public void changecolor(Color newcolor) => arrowImage.Color = newcolor;

    private static bool alive(Node? n) => n != null && !n.IsDestroyed && !n.IsDestroyPending;

    // The element's own position: its pivot on screen.
    private static Vector2 screenpoint(Node n) => n.Position;

    private void drawfromto(Vector2 a, Vector2 b)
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
