namespace Lanes.Client.Presentation;

/// <summary>
/// Keeps a layout that needs at least <see cref="MinimumSize"/> whole on a window of any shape: its node
/// covers its parent, and when the parent is smaller than the minimum in either direction the node is
/// drawn smaller by the same factor both ways and grows in reference units to match, so everything
/// anchored to its edges stays on screen, in proportion, and the spare room goes to the other direction.
/// A parent larger than the minimum leaves the node at scale 1, anchored to the parent's edges.
/// </summary>
public sealed class ScaleToFit : Behaviour
{
    /// <summary>The smallest size the layout inside was made for, in reference units.</summary>
    public Vector2 MinimumSize { get; init; } = new(1280, 720);

    /// <summary>The factor the node is drawn at: 1, or less on a parent smaller than the minimum.</summary>
    public float Factor { get; private set; } = 1;

    /// <summary>
    /// Sizes and scales the node for its parent now; also runs each frame, before the layout pass. A
    /// parent not laid out yet leaves the node covering it at scale 1 until the next frame fits it.
    /// </summary>
    public void Fit()
    {
        var parent = Node.Parent;
        if (parent == null) return;
        var size = parent.Rect.Size;
        if (size.X <= 0 || size.Y <= 0)
        {
            Factor = 1;
            Node.Scale = Vector2.One;
            Node.Stretch();
            return;
        }
        Factor = Math.Min(1, Math.Min(size.X / MinimumSize.X, size.Y / MinimumSize.Y));
        Node.AnchorMin = Vector2.Zero;
        Node.AnchorMax = Vector2.Zero;
        Node.Pivot = Vector2.Zero;
        Node.AnchoredPosition = Vector2.Zero;
        Node.Scale = new Vector2(Factor, Factor);
        Node.SizeDelta = size / Factor;
    }

    /// <inheritdoc/>
    protected override void Start() => Fit();

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Fit();
}
