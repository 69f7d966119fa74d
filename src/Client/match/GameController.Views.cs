namespace Lanes.Client.Match;

/// <summary>
/// A run of records as one change: while records are applied one after another in the same frame, the
/// table's state follows each record, but the hand's, the board's and the arrows' new views, and the spell
/// card display, wait in plans and are made once the run ends, for what stands then. A card drawn and
/// played in the same run, a creature that enters and is replaced, an arrow or a spell cleared by the next
/// action: none of them is built or drawn only to be destroyed or hidden unseen. Views that stood before
/// the run are destroyed as the records say.
/// </summary>
public partial class GameController
{
    // How many runs are open; the plans become views when the last one ends.
    private int viewHolds;

    // Cards planned for the end of the hand, after every hand view standing, in order.
    private readonly List<int> plannedHand = new();

    // The creature planned for each board slot (our lanes, then the opponent's), and whether it dies in the run.
    private readonly (int Id, bool Dying)?[] plannedBoard = new (int, bool)?[10];

    // Arrows planned since the last clear, in order.
    private readonly List<(Node From, Node To)> plannedArrows = new();

    // The spell the spell card display was last bound to in the run, and whether it still shows; null while the run has not touched it.
    private (int Id, bool Shown)? plannedSpell;

    /// <summary>
    /// Opens a run of records: until it is disposed, the views the records call for are planned, not made.
    /// Runs may nest; the views are made when the outermost ends.
    /// </summary>
    public ViewRun HoldViews()
    {
        viewHolds++;
        return new ViewRun(this);
    }

    /// <summary>An open run of records; see <see cref="HoldViews"/>.</summary>
    public readonly struct ViewRun : IDisposable
    {
        private readonly GameController table;

        internal ViewRun(GameController table) => this.table = table;

        /// <summary>Ends the run; the last to end makes the planned views.</summary>
        public void Dispose() => table.ReleaseViews();
    }

    private void ReleaseViews()
    {
        if (viewHolds > 0 && --viewHolds == 0) MakePlannedViews();
    }

    private bool HoldingViews => viewHolds > 0;

    /// <summary>Makes the planned views now, in the order they were planned.</summary>
    private void MakePlannedViews()
    {
        if (plannedHand.Count > 0)
        {
            // Copied first: a view's first drawing must not see a plan being emptied.
            var hand = plannedHand.ToArray();
            plannedHand.Clear();
            foreach (var id in hand) NewHandCard(id);
        }
        for (var slot = 0; slot < plannedBoard.Length; slot++)
        {
            if (plannedBoard[slot] is not { } creature) continue;
            plannedBoard[slot] = null;
            var view = NewBoardCard(AllLanes[slot], creature.Id);
            if (creature.Dying) view.DeathAnimation();
        }
        if (plannedSpell is { } spell)
        {
            // Bound as the last spell shown left it, then hidden if the run hid it again.
            plannedSpell = null;
            if (spell.Id != SpellCard.CardNumber || spell.Shown) BindSpellCard(spell.Id);
            if (!spell.Shown) SpellCard.Node.SetActive(false);
        }
        if (plannedArrows.Count > 0)
        {
            var arrows = plannedArrows.ToArray();
            plannedArrows.Clear();
            foreach (var (from, to) in arrows) NewArrow(from, to);
        }
    }

    // The hand and board views that a rebuild of the table would destroy at once are never made (the arrows and the spell card stay).
    private void DropPlannedViews()
    {
        plannedHand.Clear();
        System.Array.Fill(plannedBoard, null);
    }

    /// <summary>How many cards the hand holds, planned ones included.</summary>
    private int HandCount() => StandingHandViews().Count() + plannedHand.Count;

    /// <summary>A card enters the hand at its end.</summary>
    private void EnterHand(int id)
    {
        if (HoldingViews) plannedHand.Add(id);
        else NewHandCard(id);
    }

    /// <summary>A creature enters board slot <paramref name="slot"/>, replacing whatever stood there.</summary>
    private void EnterLane(int slot, int id)
    {
        var area = AllLanes[slot];
        foreach (var old in StandingBoardViews(area).ToList()) old.Node.Destroy();
        if (HoldingViews) plannedBoard[slot] = (id, false);
        else
        {
            plannedBoard[slot] = null;
            NewBoardCard(area, id);
        }
    }

    /// <summary>The creature of board slot <paramref name="slot"/> that is not dying yet begins to die.</summary>
    private void LeaveLane(int slot)
    {
        if (plannedBoard[slot] is { } planned)
        {
            plannedBoard[slot] = planned with { Dying = true };
            return;
        }
        StandingBoardViews(AllLanes[slot]).FirstOrDefault(v => !v.Dying)?.DeathAnimation();
    }

    /// <summary>An arrow from one element to another, made at once or at the end of the run.</summary>
    private void ShowArrow(Node from, Node to)
    {
        if (HoldingViews) plannedArrows.Add((from, to));
        else NewArrow(from, to);
    }

    // The views that stand now, without the plans.
    private IEnumerable<CardInHand> StandingHandViews() =>
        HandField.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<CardInHand>()).OfType<CardInHand>();

    private static IEnumerable<CardOnBoard> StandingBoardViews(Node area) =>
        area.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<CardOnBoard>()).OfType<CardOnBoard>();
}
