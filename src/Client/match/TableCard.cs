using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// What the match table's hand and board views share: the face they show (name, numbers, frame, art,
/// cost badge and tooltip), the table and the drawing surface they draw with, the match object they
/// are bound to, and how a click starts: a right click zooms the card and only a left click goes on.
/// </summary>
public abstract class TableCard : Behaviour
{
    /// <summary>Object id of the match object shown; 0 for a view that shows a catalogue card.</summary>
    public int CardNumber;

    public required TextField CardName { get; init; }
    public required TextField Attack { get; init; }
    public required TextField Health { get; init; }
    public required Image CardArt { get; init; }
    public required Image Frame { get; init; }

    /// <summary>The cost badge; views built without one show no cost.</summary>
    public CostBadge? CostBadge { get; init; }

    public required TooltipTrigger OurTooltip { get; init; }
    public DrawingSurface? ParentCanvas;
    public required DrawingSurface OurCanvas { get; init; }
    public GameController? Table;

    /// <summary>The last left click the view received; none until the first, and a long press counts only after one.</summary>
    public PointerEventData? LastEventData;

    /// <summary>Opens the card zoom with the card shown.</summary>
    public abstract void ShowFullCard();

    /// <summary>The table's match object the view shows; null while the table has none of that id.</summary>
    protected JsonValue? Record =>
        Table != null && Table.ObjectsInPlay.TryGetValue(GameController.Dec(CardNumber), out var r) ? r : null;

    /// <summary>
    /// The face widgets both views have; a frame picture not installed shows the faction's plain accent,
    /// and the face's body text goes to the tooltip.
    /// </summary>
    protected CardFaceWidgets FaceWidgets() => new()
    {
        Name = CardName,
        Attack = Attack,
        Health = Health,
        Frame = Frame,
        Art = CardArt,
        Cost = CostBadge,
        Tooltip = body => OurTooltip.BodyText = body,
        MissingImageColor = CardViewLayout.FrameFallback,
    };

    /// <summary>Draws while the table does; false for a view that belongs to no table surface yet.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(ParentCanvas))]
    protected bool FollowTableSurface()
    {
        if (ParentCanvas == null) return false;
        OurCanvas.Enabled = ParentCanvas.Enabled;
        return true;
    }

    /// <summary>
    /// The start of a click on the view: a right click zooms the card, a left click is kept for a long
    /// press; true when it is a left click and <paramref name="table"/> takes plays, for the view to act on.
    /// </summary>
    protected bool TakesPlayClick(PointerEventData e, GameController table)
    {
        if (e.Button == PointerButton.Right)
        {
            ShowFullCard();
            return false;
        }
        if (e.Button != PointerButton.Left) return false;
        LastEventData = e;
        return table.TakesPlays;
    }
}
