namespace Lanes.Client.Presentation;

/// <summary>
/// Keeps its node over the rectangle that holds all of some other nodes, so that a tutorial step can
/// frame several elements at once (two rows of lanes, say), or a turned one (a card of a fanned hand)
/// whole. It draws nothing and takes no pointer.
/// </summary>
public sealed class FrameAround : Behaviour
{
    /// <summary>The nodes to cover; they may change from frame to frame.</summary>
    public required IReadOnlyList<Node> Around { get; set; }

    /// <summary>A node in <paramref name="parent"/> kept over <paramref name="around"/>.</summary>
    public static Node Build(Node parent, string name, params Node[] around)
    {
        var node = parent.Add(new Node(name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero });
        node.AddBehaviour(new FrameAround { Around = around }).Fit();
        return node;
    }

    protected override void Update(float deltaTime) => Fit();

    /// <summary>Moves the node over the others as they are placed now.</summary>
    public void Fit()
    {
        var parent = Node.Parent;
        var shown = Around.Where(n => n.ActiveInHierarchy).ToList();
        if (parent == null || shown.Count == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var n in shown)
        {
            foreach (var corner in n.WorldCorners())
            {
                var p = parent.ScreenToLocal(corner);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        var origin = new Vector2(parent.Rect.X, parent.Rect.Y);
        Node.AnchoredPosition = min - origin;
        Node.SizeDelta = max - min;
    }
}
