using System.Numerics;
using Lanes.Client.Platform;

namespace Lanes.Client.Match;

/// <summary>
/// A card's tooltip trigger: while the pointer rests on its node for a moment, the table's tooltip
/// panel shows <see cref="BodyText"/> beside the pointer.
/// </summary>
public sealed class cardtooltip : Behaviour
{
    /// <summary>Seconds the pointer rests before the tooltip shows.</summary>
    public const float ShowDelay = 0.6f;

    /// <summary>The tooltip's text.</summary>
    public string BodyText = "";

    /// <summary>A disabled trigger shows nothing.</summary>
    public bool enabled = true;

    /// <summary>Where the text shows; the table's shared panel.</summary>
    public tooltippanel? panel;

    private bool over;
    private float rested;

    /// <summary>Connects hover of <paramref name="host"/>.</summary>
    internal void hook(Node host)
    {
        host.PointerEnter += _ =>
        {
            over = true;
            rested = 0;
        };
        host.PointerExit += _ =>
        {
            over = false;
            panel?.hide(this);
        };
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        panel ??= Node.GetBehaviourInParents<gamecontroller>()?.tooltip;
        if (!over || panel == null) return;
        rested += deltaTime;
        if (rested >= ShowDelay && enabled && BodyText.Length > 0) panel.show(this, BodyText, Scene?.PointerPosition ?? Vector2.Zero);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => panel?.hide(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => panel?.hide(this);
}

/// <summary>The table's one tooltip panel, drawn above everything else of the table.</summary>
public sealed class tooltippanel : Behaviour
{
    public TextField body = null!;
    private cardtooltip? owner;

    /// <summary>Shows <paramref name="text"/> next to <paramref name="screen"/> for <paramref name="who"/>.</summary>
    public void show(cardtooltip who, string text, Vector2 screen)
    {
        owner = who;
        body.Text = text;
        Node.SetActive(true);
        Node.SetAsLastSibling();
        var parent = Node.Parent;
        if (parent == null) return;
        var local = parent.ScreenToLocal(screen) - parent.Rect.Min;
        // Keep the panel inside the table: to the right of the pointer, or to its left near the edge.
        var size = Node.SizeDelta;
        var x = local.X + 18 + size.X > parent.Rect.Width ? local.X - 18 - size.X : local.X + 18;
        var y = Math.Clamp(local.Y - size.Y / 2, 0, Math.Max(0, parent.Rect.Height - size.Y));
        Node.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Hides the panel when <paramref name="who"/> is showing it.</summary>
    public void hide(cardtooltip who)
    {
        if (owner != who) return;
        owner = null;
        Node.SetActive(false);
    }
}
